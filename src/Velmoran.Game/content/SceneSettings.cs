using Velmoran.Game.Heroes;
using Velmoran.Game.UI;
using Velmoran.Platform.Audio;
using Velmoran.Platform.Core;

namespace Velmoran.Game.Content;

/// <summary>The start-up objects every scene carries: the settings object (level record, stat
/// applier, game loader) and the music player (settings loader).</summary>
public static class SceneSettings
{
    public static SettingsLevel Build(Scene scene, int currentLevel = 0, Movement? hero = null)
    {
        var settings = scene.CreateObject("Settings");
        var level = settings.AddComponent<SettingsLevel>();
        level.currentLevel = currentLevel;
        settings.AddComponent<UIUpdateHeroStatsText>().heroStats = hero;
        settings.AddComponent<UILoadGame>();
        return level;
    }

    /// <summary>The music player; it plays <paramref name="music"/> ("music/menu") as .ogg or
    /// .wav, whichever content has. Without either the scene is silent, and says so once.</summary>
    // Every visit of a scene builds its player again: a missing track is reported once a run.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, HashSet<string>> reportedMissing = new();

    public static UILoadSettings Music(Scene scene, string music)
    {
        var player = scene.CreateObject("Music");
        var source = player.AddComponent<AudioSource>();
        source.loop = true;
        foreach (var extension in new[] { ".ogg", ".wav" })
            if (scene.Engine.Assets.Exists(music + extension))
            {
                source.clip = new AudioClip(music + extension);
                break;
            }
        if (source.clip == null && music.Length > 0 && reportedMissing.GetOrCreateValue(scene.Engine).Add(music))
            scene.Log.Error($"music {music} is not in the content folder as .ogg or .wav: the scene plays without it");
        return player.AddComponent<UILoadSettings>();
    }
}
