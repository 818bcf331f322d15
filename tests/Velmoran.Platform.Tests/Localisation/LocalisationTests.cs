/*
 * Checks phrase lookup, language switching and on-screen labels against small JSON tables in a
 * temporary folder. xUnit builds a new instance for each test case, so the constructor lays out a
 * fresh folder and engine, and Dispose removes the folder afterwards. The tests rely on the tables
 * not being read while the engine is built: some of them add, rewrite or delete table files first
 * and only then touch Localisation. Results are judged by the returned or displayed text and by
 * the engine's log.
 */
using Velmoran.Platform.Core;
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Localisation;
using Velmoran.Platform.UI;

namespace Velmoran.Platform.Tests.Localisation;

public sealed class LocalisationTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases that run at the same time out of each other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "velmoran-lang-" + Guid.NewGuid().ToString("N"));
    private readonly Engine engine;

    /// <summary>Three small tables: English, German (lacking one phrase) and French, written out of order.</summary>
    public LocalisationTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "lang"));
        Write("fr", "Français", """{ "hello": "Bonjour", "bye": "Au revoir", "only_en": "Seulement" }""");
        Write("en", "English", """{ "hello": "Hello", "bye": "Goodbye", "only_en": "Only" }""");
        Write("de", "Deutsch", """{ "hello": "Hallo", "bye": "Tschüss" }""");
        engine = new Engine(Path.Combine(root, "data"), root);
        // Lines are still collected with the console off, and the tests below read them.
        engine.Log.WriteToConsole = false;
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// In a $$ raw string only doubled braces are filled in, so the single ones are literal JSON.
    /// The phrases argument goes in as it stands and must itself be a JSON object.
    /// </summary>
    private void Write(string code, string name, string phrases) =>
        File.WriteAllText(Path.Combine(root, "lang", code + ".json"), $$"""{ "language": "{{name}}", "phrases": {{phrases}} }""");

    /// <summary>
    /// Recounted from the log on each read, so it is a running total since the engine was built,
    /// not since the last check.
    /// </summary>
    private int Warnings => engine.Log.Lines.Count(l => l.Level == LogLevel.Warning);

    [Fact]
    public void Offers_every_table_by_its_own_name_with_English_first_and_current()
    {
        Assert.Equal(["English", "Deutsch", "Français"], engine.Localisation.languages);
        Assert.Equal("English", engine.Localisation.currentLanguage);
    }

    [Theory]
    [InlineData("English", "hello", "Hello")]
    [InlineData("Deutsch", "hello", "Hallo")]
    [InlineData("Deutsch", "bye", "Tschüss")]
    [InlineData("Français", "bye", "Au revoir")]
    public void Shows_a_phrase_in_the_current_language(string language, string phrase, string expected)
    {
        engine.Localisation.currentLanguage = language;
        Assert.Equal(expected, engine.Localisation.Phrase(phrase));
    }

    [Fact]
    public void A_missing_phrase_shows_its_name_and_warns_once_per_language()
    {
        var l = engine.Localisation;
        l.currentLanguage = "Deutsch";
        Assert.Equal("only_en", l.Phrase("only_en"));
        // The second lookup falls back to the name again but must not add a second warning.
        Assert.Equal("only_en", l.Phrase("only_en"));
        Assert.Equal(1, Warnings);
        Assert.True(engine.Log.Contains(LogLevel.Warning, "missing phrase only_en in Deutsch"));

        Assert.Equal("nowhere", l.Phrase("nowhere"));
        l.currentLanguage = "English";
        Assert.Equal("nowhere", l.Phrase("nowhere"));
        // One warning per pair of phrase and language: only_en in Deutsch, nowhere in Deutsch,
        // nowhere in English.
        Assert.Equal(3, Warnings);
    }

    [Fact]
    public void Changing_language_raises_the_event_once_and_an_unknown_or_same_name_changes_nothing()
    {
        var l = engine.Localisation;
        int changes = 0;
        l.languageChanged += () => changes++;

        l.currentLanguage = "Français";
        // Setting the language already in use must not raise the event, so the count stays at one.
        l.currentLanguage = "Français";
        Assert.Equal(1, changes);

        l.currentLanguage = "Klingon";
        Assert.Equal(1, changes);
        Assert.Equal("Français", l.currentLanguage);
        Assert.True(engine.Log.Contains(LogLevel.Warning, "no language named Klingon"));
    }

    [Fact]
    public void A_broken_table_is_reported_and_the_others_still_serve()
    {
        // Written after the engine is built but before Localisation is used, so this table is met
        // along with the three good ones.
        File.WriteAllText(Path.Combine(root, "lang", "es.json"), "{ not json");
        Assert.Equal(3, engine.Localisation.languages.Count);
        Assert.Equal("Hello", engine.Localisation.Phrase("hello"));
        Assert.Contains(engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("phrase table es.json could not be read"));
    }

    [Fact]
    public void Without_tables_every_phrase_shows_its_name()
    {
        // The folder itself goes, not just its files, so a missing directory must give an empty
        // list rather than an exception.
        Directory.Delete(Path.Combine(root, "lang"), recursive: true);
        Assert.Empty(engine.Localisation.languages);
        Assert.Equal("hello", engine.Localisation.Phrase("hello"));
    }

    // ---- the label -------------------------------------------------------------------------

    private (Scene Scene, Text Label, LocalizedText Localized) Label(string phrase)
    {
        var scene = engine.CreateScene("labels");
        var go = scene.CreateObject("label");
        var text = go.AddComponent<Text>();
        var localized = go.AddComponent<LocalizedText>();
        localized.phraseName = phrase;
        // The phrase is set after the component is added; one step then lets the label come to
        // life before a test looks at it.
        engine.Step(1 / 60f);
        return (scene, text, localized);
    }

    [Fact]
    public void A_label_shows_its_phrase_and_follows_the_language_at_once()
    {
        var (_, text, localized) = Label("hello");
        Assert.Equal("Hello", text.text);

        engine.Localisation.currentLanguage = "Deutsch";
        Assert.Equal("Hallo", text.text);

        // No step follows either change, so both a new language and a new phrase name must reach
        // the text immediately.
        localized.phraseName = "bye";
        Assert.Equal("Tschüss", text.text);
    }

    [Fact]
    public void A_label_of_a_missing_phrase_shows_the_phrase_name()
    {
        engine.Localisation.currentLanguage = "Deutsch";
        var (_, text, _) = Label("only_en");
        Assert.Equal("only_en", text.text);
        Assert.Equal(1, Warnings);
    }

    [Fact]
    public void A_hidden_label_catches_up_when_shown_and_a_destroyed_one_is_left_alone()
    {
        var (scene, text, localized) = Label("hello");
        localized.gameObject.SetActive(false);
        engine.Localisation.currentLanguage = "Français";
        // While inactive the label keeps its old text; switching it on again must refresh it
        // without a step.
        Assert.Equal("Hello", text.text);
        localized.gameObject.SetActive(true);
        Assert.Equal("Bonjour", text.text);

        scene.Destroy(localized.gameObject);
        // The step lets the destruction take effect. A label still listening would then turn to
        // Hello, so Bonjour shows that it no longer follows the language.
        engine.Step(1 / 60f);
        engine.Localisation.currentLanguage = "English";
        Assert.Equal("Bonjour", text.text);
    }

    [Fact]
    public void Key_placeholders_name_the_current_binding_on_the_device_used_last_and_relabel_on_change()
    {
        Write("en", "English", """{ "sign": "Jump with {key:Jump}, strike with {key:Attack}. {key:Nothing}", "key_Space": "Space bar" }""");
        Write("de", "Deutsch", """{ "sign": "Spring mit {key:Jump}", "key_Space": "Leertaste" }""");
        var scene = engine.CreateScene("signs");
        var go = scene.CreateObject("Sign_text");
        var label = go.AddComponent<Text>();
        go.AddComponent<LocalizedText>().phraseName = "sign";
        engine.Step(0.02f);
        // Space is named by the table's key_Space phrase, Left Ctrl has no such phrase and shows a
        // built-in name, and a placeholder for an unknown action stays as written.
        Assert.Equal("Jump with Space bar, strike with Left Ctrl. {key:Nothing}", label.text);

        engine.Input.Bindings.BindKey(Velmoran.Platform.Input.GameAction.Jump, Microsoft.Xna.Framework.Input.Keys.W);
        Assert.Equal("Jump with W, strike with Left Ctrl. {key:Nothing}", label.text);

        // Pressing a pad button, even one shown nowhere in the sign, makes the pad the last device
        // used, so the names switch to its buttons.
        engine.Input.SetButtons(Microsoft.Xna.Framework.Input.Buttons.B);
        Assert.Equal("Jump with A, strike with X. {key:Nothing}", label.text);

        // A key press hands the sign back to the keyboard, where Jump is still bound to W from the
        // rebinding above.
        engine.Input.SetKey(Microsoft.Xna.Framework.Input.Keys.Z, true);
        engine.Localisation.currentLanguage = "Deutsch";
        Assert.Equal("Spring mit W", label.text);
    }
}
