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
    private const float CurtainHeight = 560f;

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
        return loading;
    }

    private static GameObject Curtain(Scene scene, GameObject parent, string name, float anchorY, string animator)
    {
        var curtain = Band(scene, name, parent, anchorY, CurtainHeight);
        Fill(curtain, Ink, blocksPointers: true);
        // Courses of dark stone with their joints offset every other row, and an ember-lit edge
        // where the halves meet.
        float away = anchorY > 0.5f ? -1f : 1f;
        for (int row = 0; row < 6; row++)
        {
            float y = away * (row * 92f + 70f);
            var course = Band(scene, "Course", curtain, anchorY, 4f);
            course.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, y);
            Fill(course, new Color(30, 26, 34));
            for (int joint = 0; joint < 14; joint++)
            {
                float x = (joint + (row % 2 == 0 ? 0f : 0.5f)) / 14f;
                var mark = Rect(scene, "Joint", curtain, new Vector2(x, anchorY), new Vector2(0, y - away * 46f), new Vector2(4, 88));
                Fill(mark, new Color(30, 26, 34));
            }
        }
        var edge = Band(scene, "Edge", curtain, 1f - anchorY, 14f);
        Fill(edge, Ember);
        var glow = Band(scene, "Glow", curtain, 1f - anchorY, 44f);
        glow.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, anchorY > 0.5f ? 14f : -14f);
        Fill(glow, new Color(120, 52, 20, 90));
        Animate(curtain, animator);
        return curtain;
    }

    /// <summary>The torch: a handle, an iron cup and a flame that is the slider's fill, so the
    /// flame climbs as the bar does.</summary>
    private static GameObject Torch(Scene scene, GameObject parent)
    {
        var torch = Rect(scene, "Loading_torch", parent, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(160, 320));
        Group(torch).blocksRaycasts = false;
        Animate(torch, "ui_loading_torch");
        var handle = Rect(scene, "Shaft", torch, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(30, 140));
        Fill(handle, new Color(98, 62, 36));
        var cup = Rect(scene, "Cup", torch, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(84, 34));
        Fill(cup, new Color(72, 70, 80));
        var flameBack = Rect(scene, "Flame_back", torch, new Vector2(0.5f, 0f), new Vector2(0, 240), new Vector2(70, 140));
        Fill(flameBack, new Color(60, 28, 16, 200));
        var fill = Rect(scene, Slider.FillName, flameBack, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70, 140));
        var flame = Fill(fill, new Color(255, 150, 40));
        flame.fillMethod = FillMethod.Vertical;
        flame.fillAmount = 0f;
        var slider = torch.AddComponent<Slider>();
        slider.interactable = false;
        Phrase(scene, "Caption", torch, "loading", new Vector2(0, -200), new Vector2(400, 60), 36, color: Parchment);
        return torch;
    }
}
