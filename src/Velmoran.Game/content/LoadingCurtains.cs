using Microsoft.Xna.Framework;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using Velmoran.Platform.UI;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The loading screen every scene carries: two stone curtains that meet in the middle of the
/// screen and a torch whose flame rises with the load. It draws over everything else.
/// </summary>
public static class LoadingCurtains
{
    public const int SortOrder = 1000;
    private const float CurtainHeight = 540f;

    /// <summary>Builds the loading screen; scenes entered behind closed curtains pass
    /// <paramref name="initiallyClosed"/> so it opens them at start.</summary>
    public static LoadingScreen Build(Scene scene, bool initiallyClosed = true)
    {
        var canvas = Canvas(scene, "Loading_canvas", SortOrder);
        var root = Stretch(scene, "Loading_screen", canvas);

        var top = Curtain(scene, root, "Top_curtain", anchorY: 1f, "ui_curtain_top");
        var bottom = Curtain(scene, root, "Bottom_curtain", anchorY: 0f, "ui_curtain_bottom");
        var torch = Torch(scene, root);

        var loading = root.AddComponent<LoadingScreen>();
        loading.topCurtain = top;
        loading.bottomCurtain = bottom;
        loading.loadingTorch = torch;
        loading.initiallyClosed = initiallyClosed;
        loading.unavailableDialog = UnavailableDialog(scene, canvas);
        return loading;
    }

    /// <summary>"This level could not be loaded", with an OK that closes it.</summary>
    private static GameObject UnavailableDialog(Scene scene, GameObject canvas)
    {
        var size = new Vector2(900, 440);
        var dialog = Dialog(scene, UnavailableName, canvas, "level_unavailable_title", size);
        var frame = dialog.FindChild("Frame")!;
        float top = DialogTop(size), buttons = FrameBottom(size) + SmallButtonSize.Y / 2;
        float textHeight = top - buttons - SmallButtonSize.Y / 2 - Padding;
        Phrase(scene, "Text", frame, "level_unavailable", new Vector2(0, top - textHeight / 2),
            new Vector2(size.X - 2 * FrameInset, textHeight));
        var ok = Button(scene, "Ok", frame, "dialog_ok", new Vector2(0, buttons), b => b.closeDialog(), SmallButtonSize, back: true);
        ok.closeModalDialogs = [dialog];
        return dialog;
    }

    public const string UnavailableName = "Level_unavailable";

    private static GameObject Curtain(Scene scene, GameObject parent, string name, float anchorY, string animator)
    {
        var curtain = Band(scene, name, parent, anchorY, CurtainHeight);
        Skinned(curtain, anchorY > 0.5f ? "curtain_top" : "curtain_bottom", Ink, blocksPointers: true);
        Animate(curtain, animator);
        return curtain;
    }

    /// <summary>The torch: its shaft and cup, and a burning flame that is the slider's fill, so
    /// the flame grows as the bar climbs.</summary>
    private static GameObject Torch(Scene scene, GameObject parent)
    {
        var torch = Rect(scene, "Loading_torch", parent, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(144, 408));
        Group(torch).blocksRaycasts = false;
        Animate(torch, "ui_loading_torch");
        var body = Rect(scene, "Torch_body", torch, new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(144, 240));
        Skinned(body, "loading_torch", new Color(98, 62, 36));
        var fill = Rect(scene, Slider.FillName, torch, new Vector2(0.5f, 1f), new Vector2(0, -132), new Vector2(144, 168));
        var flame = Skinned(fill, "loading_flame_0", new Color(255, 150, 40));
        flame.fillMethod = FillMethod.Vertical;
        flame.fillAmount = 0f;
        Animate(fill, "ui_loading_flame");
        var slider = torch.AddComponent<Slider>();
        slider.interactable = false;
        Phrase(scene, "Caption", torch, "loading", new Vector2(0, -250), new Vector2(400, 60), 36, color: Parchment);
        return torch;
    }
}
