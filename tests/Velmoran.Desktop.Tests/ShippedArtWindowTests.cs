/*
 * Draws two scenes from the shipped assets and checks the captured pixels. One is a room put
 * together by BuildRoom from the tiles that Tileset cuts, with a torch, a light and a hero; the
 * other is a canvas of text lines placed by Label. WindowRun.Shot returns a frame, which is saved
 * through ShotPath before it is measured, so a failed check leaves its picture behind. The sample
 * points repeat positions used in building the scenes, so moving an object or a row means moving
 * its check too.
 */
using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;
using Velmoran.Platform.UI;

namespace Velmoran.Desktop.Tests;

/// <summary>The shipped art and fonts drawn by the real host: a dark stage-1 room lit by a
/// burning torch, and a line in each language. The frames are saved beside the test binaries
/// ("screenshots/") for review.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShippedArtWindowTests
{
    [WindowFact]
    public void The_hero_stands_in_a_dark_stage_one_room_lit_by_a_burning_torch() =>
        WindowProcess.Run(nameof(InWindow.The_hero_stands_in_a_dark_stage_one_room_lit_by_a_burning_torch));

    [WindowFact]
    public void A_line_of_text_shows_in_each_of_the_five_languages() =>
        WindowProcess.Run(nameof(InWindow.A_line_of_text_shows_in_each_of_the_five_languages));
}

public static partial class InWindow
{
    /// <summary>
    /// Takes a name without extension and creates the folder when needed; the other window
    /// scenarios of InWindow save through it as well.
    /// </summary>
    private static string ShotPath(string name)
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name + ".png");
    }

    /// <summary>The stage-1 tileset as frames "0", "1"... in its 8-column layout.</summary>
    private static Atlas Tileset(Engine engine)
    {
        // 224 by 168 pixels hold 8 columns and 6 rows of 28-pixel tiles, which makes the 48 frames
        // below. Frame 17, for example, lies in column 1 and row 2, at pixel (28, 56).
        var atlas = new Atlas("tiles/stage1", engine.Assets.PathOf("tiles/stage1.png"), 224, 168);
        for (int i = 0; i < 48; i++)
            atlas.AddSprite(new Platform.Content.Sprite(atlas, i.ToString(), new Rectangle(i % 8 * 28, i / 8 * 28, 28, 28), Vector2.Zero));
        return atlas;
    }

    /// <summary>
    /// Frame numbers in the tileset, turned into text to look a sprite up. Window's 28 is such a
    /// number, at column 4 of row 3, and has nothing to do with the tile size.
    /// </summary>
    private const int Top = 1, Fill = 9, Bottom = 17, Back = 24, BackB = 25, Window = 28, Chain = 35, Bones = 36, Stalactite = 32, Skull = 45;

    private static void BuildRoom(Scene scene)
    {
        var engine = scene.Engine;
        var tiles = Tileset(engine);
        var camera = scene.CreateObject("Camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
        // Little ambient light, so that the difference between the torch's wall and the far corner
        // can be measured.
        camera.ambientLight = 0.1f;
        camera.background = new Color(10, 9, 18);

        // Rows of a tile layer count down from its top row.
        TileLayer Layer(string name, Vector2 at, int w, int h, int sortingLayer)
        {
            var layer = scene.CreateObject(name, new Vector3(at, 0)).AddComponent(new TileLayer(w, h));
            layer.sortingLayer = sortingLayer;
            return layer;
        }
        // The layers stack without gaps: the ground's 2 rows go from -4.3 to -2.3, the wall's 6
        // rows from there to 3.7, and the ceiling starts at 3.7.
        var wall = Layer("Back", new Vector2(-8, -2.3f), 16, 6, SortingLayers.Background);
        // The formula puts the second wall tile in one of every five neighbouring cells along a
        // row, without chance, so the room looks the same on each run. Cell (1, 1) gives 10,
        // divisible by 5, and takes BackB; cell (1, 0) gives 7 and takes Back.
        for (int x = 0; x < 16; x++)
            for (int y = 0; y < 6; y++) wall[x, y] = tiles[((x * 7 + y * 3) % 5 == 0 ? BackB : Back).ToString()];
        wall[10, 2] = tiles[Window.ToString()];
        var decor = Layer("Decor", new Vector2(-8, -2.3f), 16, 6, SortingLayers.BackDecoration);
        // Row 0 hangs under the ceiling and row 5 rests on the ground, which is why the
        // stalactites and the chain start at 0 and the bones and skull lie at 5.
        decor[4, 0] = tiles[Stalactite.ToString()];
        decor[12, 0] = tiles[Stalactite.ToString()];
        decor[6, 0] = tiles[Chain.ToString()];
        decor[6, 1] = tiles[Chain.ToString()];
        decor[3, 5] = tiles[Bones.ToString()];
        decor[9, 5] = tiles[Skull.ToString()];
        var ground = Layer("foreground", new Vector2(-8, -4.3f), 16, 2, SortingLayers.Default);
        for (int x = 0; x < 16; x++) { ground[x, 0] = tiles[Top.ToString()]; ground[x, 1] = tiles[Fill.ToString()]; }
        var ceiling = Layer("Ceiling", new Vector2(-8, 3.7f), 16, 1, SortingLayers.Default);
        for (int x = 0; x < 16; x++) ceiling[x, 0] = tiles[Bottom.ToString()];

        var torchAtlas = engine.Assets.Atlas("sprites/torch");
        var torch = scene.CreateObject("Torch", new Vector3(1.6f, -1.1f, 0)).AddComponent<SpriteRenderer>();
        torch.sprite = torchAtlas["burning_1"];
        // Left out of the lighting, so the flame keeps its own bright colours in the dark room.
        torch.lit = false;
        // Placed 0.8 above the torch's own position, at the point where the test looks for the
        // flame.
        var light = scene.CreateObject("Spot Light", new Vector3(1.6f, -0.3f, 0)).AddComponent<PointLight>();
        light.radius = 6f;
        light.intensity = 1.2f;

        var body = engine.Assets.Atlas("sprites/hero_body");
        var legs = engine.Assets.Atlas("sprites/hero_legs");
        // The height of the ground's top edge. Body and legs share this point, so their sprites
        // line up by themselves.
        var feet = new Vector3(-0.6f, -2.3f, 0);
        var hero = scene.CreateObject("Hero", feet);
        var legsRenderer = scene.CreateObject("Hero_legs", feet, hero).AddComponent<SpriteRenderer>();
        legsRenderer.sprite = legs["idle_0"];
        var bodyRenderer = scene.CreateObject("Hero_body", feet, hero).AddComponent<SpriteRenderer>();
        bodyRenderer.sprite = body["idle_0"];
        // Draws the body over the legs where the two overlap.
        bodyRenderer.sortingOrder = 1;
    }

    public static void The_hero_stands_in_a_dark_stage_one_room_lit_by_a_burning_torch()
    {
        var engine = WindowRun.NewEngine(Assets.DefaultRoot());
        engine.RegisterScene("room", BuildRoom);
        var shot = WindowRun.Shot(engine, "room", 30);
        TestPng.Write(ShotPath("stage1_room"), shot.width, shot.height, shot.pixels);

        static int Brightness(Color c) => c.R + c.G + c.B;
        // Averages the brightness of a 13 by 13 square, 169 pixels, around a world position, so
        // that one odd pixel in the wall's texture can't decide the result. The value lies between
        // 0 and 765.
        float Around(float x, float y)
        {
            var p = Screen(x, y);
            int sum = 0;
            for (int dy = -6; dy <= 6; dy++)
                for (int dx = -6; dx <= 6; dx++) sum += Brightness(shot![p.X + dx, p.Y + dy]);
            return sum / 169f;
        }
        // The wall by the torch is lit warm; the far corner stays in the dark.
        float near = Around(2.3f, -0.8f), far = Around(-7.2f, 3.0f);
        // The added 20 matters when the corner is almost black: with far at 0, three times as
        // bright would mean nothing, and near still has to pass 20. With far at 10 it has to pass
        // 50.
        Assert.True(near > 3 * far + 20, $"the torch lights its wall: {near} against {far}");
        var warm = shot[Screen(2.3f, -0.8f).X, Screen(2.3f, -0.8f).Y];
        Assert.True(warm.R > warm.B, $"torchlight is warm: {warm}");
        // The flame itself is drawn bright and unlit.
        var flame = Screen(1.6f, -0.3f);
        // Looks 8 pixels to either side of the flame's centre and needs only one strongly red
        // pixel, so the flame's exact shape doesn't matter.
        Assert.True(Enumerable.Range(-8, 17).Any(d => shot[flame.X + d, flame.Y].R > 200), "the flame burns");
        // The hero stands out: its outline and colours differ from the wall behind it.
        var heroAt = Screen(-0.6f, -1.5f);
        // Counts within a box 60 pixels wide and 80 high around the hero, 4800 in all, of which
        // more than 200 have to be clearly bluer than red.
        int heroPixels = 0;
        for (int dy = -40; dy < 40; dy++)
            for (int dx = -30; dx < 30; dx++)
            {
                var c = shot[heroAt.X + dx, heroAt.Y + dy];
                if (c.B > c.R + 25) heroPixels++;   // the blue cloak and hood
            }
        Assert.True(heroPixels > 200, $"the hero's cloak shows ({heroPixels} pixels)");
    }

    /// <summary>
    /// Used both as the language to switch to and as the start of the printed line, so the spelling
    /// has to match the names that the localisation knows.
    /// </summary>
    private static readonly string[] Languages = ["English", "Deutsch", "Français", "Español", "Русский"];

    public static void A_line_of_text_shows_in_each_of_the_five_languages()
    {
        var engine = WindowRun.NewEngine(Assets.DefaultRoot());
        engine.RegisterScene("languages", scene =>
        {
            var camera = scene.CreateObject("Camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
            camera.background = new Color(22, 19, 31);
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var title = Label(scene, canvas, 0, "fonts/title", 72);
            title.text = engine.Localisation.Phrase("game_title");
            for (int i = 0; i < Languages.Length; i++)
            {
                // The language has to be set before the phrase is looked up. The line keeps the
                // resulting string, so switching again for the next row doesn't change it.
                engine.Localisation.currentLanguage = Languages[i];
                var line = Label(scene, canvas, i + 1, "fonts/body", 36);
                line.text = Languages[i] + ": " + engine.Localisation.Phrase("sign_13_enemies");
            }
        });
        var shot = WindowRun.Shot(engine, "languages", 10);
        TestPng.Write(ShotPath("languages"), shot.width, shot.height, shot.pixels);

        // Every line's band holds text: bright pixels across most of a line's width.
        for (int i = 1; i <= Languages.Length; i++)
        {
            // Finds the top of the row from the numbers Label uses, scaled from a 1080-high layout
            // to 720 pixels: row 1 starts at 230, which becomes 153. Without a bright pixel minX
            // stays at its maximum, the width comes out negative and the check fails.
            int y0 = (int)((80 + i * 150) * 720 / 1080f), bright = 0, minX = int.MaxValue, maxX = 0;
            for (int y = y0; y < y0 + 60; y++)
                for (int x = 0; x < shot.width; x++)
                    if (shot[x, y].R > 200 && shot[x, y].G > 200)
                    {
                        bright++;
                        minX = Math.Min(minX, x);
                        maxX = Math.Max(maxX, x);
                    }
            Assert.True(bright > 1500 && maxX - minX > 500, $"line {i} ({Languages[i - 1]}): {bright} pixels over {maxX - minX}");
        }
    }

    /// <summary>
    /// Makes a line of text hanging from the top centre of the canvas. Rows are 150 apart and 120
    /// high, which leaves 30 between them; the pixel check repeats the 80 and the 150, so they have
    /// to change together.
    /// </summary>
    private static Text Label(Scene scene, GameObject canvas, int row, string font, float size)
    {
        var go = scene.CreateObject("Line_" + row, default, canvas);
        var rect = go.AddComponent<RectTransform>();
        // With both anchors on one point the rectangle doesn't stretch with the canvas, and
        // sizeDelta is its actual size.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0.5f, 1);
        rect.anchoredPosition = new Vector2(0, -(80 + row * 150));
        rect.sizeDelta = new Vector2(1880, 120);
        var text = go.AddComponent<Text>();
        text.font = font;
        text.fontSize = size;
        text.color = Color.White;
        return text;
    }
}
