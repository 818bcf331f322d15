using Microsoft.Xna.Framework;
using Velmoran.Game.UI;
using Velmoran.Platform.Core;
using static Velmoran.Game.Content.InterfaceKit;

namespace Velmoran.Game.Content;

/// <summary>
/// The final titles: the hall opens, then the curtains close over it and the titles panel rises
/// in front of them. The titles' own loading screen shares the curtains with the ordinary one,
/// which opens the scene and later carries the player back to the menu.
/// </summary>
public static class TitlesScene
{
    public const string Name = "titles";

    public static void Build(Scene scene)
    {
        TorchHall.Build(scene, seed: 38);
        var loading = LoadingCurtains.Build(scene);
        SceneSettings.Build(scene);
        SceneSettings.Music(scene, "music/menu");

        var root = loading.gameObject;
        var size = new Vector2(900, 480);
        var panel = Dialog(scene, "Titles_panel", root, "game_title", size);
        // Drawn over the curtains and under the loading torch, which moves to the end of the list.
        var torch = loading.loadingTorch!;
        torch.SetParent(null);
        torch.SetParent(root, keepWorld: false);
        panel.SetActive(false);
        var frame = panel.FindChild("Frame")!;
        // Room for four lines of story: each of its two may wrap once.
        float storyHeight = 4 * BodySize;
        Phrase(scene, "Story", frame, "titles_end", new Vector2(0, DialogTop(size) - Padding - storyHeight / 2),
            new Vector2(size.X - 2 * FrameInset, storyHeight), color: Parchment);
        var toMenu = Button(scene, "Menu", frame, "menu_main", new Vector2(0, FrameBottom(size) + ButtonSize.Y / 2), b =>
        {
            b.closeDialog();
            b.loadLevel(MenuScene.Name);
        });
        toMenu.loadingScreen = root;
        toMenu.closeModalDialogs = [panel];

        var titles = root.AddComponent<LoadingScreen>();
        titles.endTitles = true;
        titles.topCurtain = loading.topCurtain;
        titles.bottomCurtain = loading.bottomCurtain;
        titles.loadingTorch = panel;
        scene.CreateObject("Titles_cue").AddComponent<TitlesCue>().titles = titles;
    }
}
