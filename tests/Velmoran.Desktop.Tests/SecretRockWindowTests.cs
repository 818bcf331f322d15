using Microsoft.Xna.Framework;
using Velmoran.Desktop.Tests.Support;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Desktop.Tests;

/// <summary>See-through rock in front of a secret room, drawn by the real host: the unlit things
/// in the room (coins, gems, flames, which shine in the dark elsewhere) stay hidden behind the rock,
/// and the rock itself is lit by a torch like the rock around it.</summary>
[Collection(WindowCollection.Name)]
public sealed class SecretRockWindowTests
{
    [WindowFact]
    public void An_unlit_coin_behind_see_through_rock_stays_hidden_and_the_rock_takes_the_torchlight() =>
        WindowProcess.Run(nameof(InWindow.An_unlit_coin_behind_see_through_rock_stays_hidden_and_the_rock_takes_the_torchlight));

    [WindowFact]
    public void Rock_in_front_shows_where_only_its_top_row_is_in_view_and_rock_out_of_view_leaves_the_picture_untouched() =>
        WindowProcess.Run(nameof(InWindow.Rock_in_front_shows_where_only_its_top_row_is_in_view_and_rock_out_of_view_leaves_the_picture_untouched));
}

public static partial class InWindow
{
    private static void BuildSecretRock(Scene scene)
    {
        var tiles = Tileset(scene.Engine);
        var camera = scene.CreateObject("Camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
        camera.ambientLight = 0.1f;
        camera.background = new Color(10, 9, 18);
        // Two gold coins, unlit as pickups are: one in the open, one in the secret room.
        foreach (var (name, x) in new[] { ("Open_coin", -3f), ("Hidden_coin", 3f) })
        {
            var coin = scene.CreateObject(name, new Vector3(x, 0, 0)).AddComponent<SpriteRenderer>();
            coin.drawSize = new Vector2(0.5f, 0.5f);
            coin.color = new Color(255, 200, 40);
            coin.lit = false;
        }
        // The see-through rock over the room, in front of everything, as a level draws it.
        var rock = scene.CreateObject("Secret", new Vector3(1.5f, -1.5f, 0)).AddComponent(new TileLayer(4, 4));
        rock.sortingLayer = SortingLayers.FrontDecoration;
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 4; y++) rock[x, y] = tiles[Fill.ToString()];
        var light = scene.CreateObject("Torchlight", new Vector3(3f, 1f, 0)).AddComponent<PointLight>();
        light.radius = 2f;
        light.intensity = 1.2f;
    }

    public static void An_unlit_coin_behind_see_through_rock_stays_hidden_and_the_rock_takes_the_torchlight()
    {
        var engine = WindowRun.NewEngine(Assets.DefaultRoot());
        engine.RegisterScene("secret", BuildSecretRock);
        var shot = WindowRun.Shot(engine, "secret", 20);
        TestPng.Write(ShotPath("secret_rock"), shot.width, shot.height, shot.pixels);

        bool Gold(Color c) => c.R > 200 && c.G > 150 && c.B < 100;
        var open = Screen(-3f, 0f);
        var hidden = Screen(3f, 0f);
        Assert.True(Gold(shot[open.X, open.Y]), $"the coin in the open shines: {shot[open.X, open.Y]}");
        Assert.False(Gold(shot[hidden.X, hidden.Y]), $"the coin behind the rock shows through it: {shot[hidden.X, hidden.Y]}");
        // The rock by the torch is lit, the rock far from it stays dark.
        static int Brightness(Color c) => c.R + c.G + c.B;
        var near = Screen(3.2f, 0.8f);
        var far = Screen(1.7f, -1.3f);
        Assert.True(Brightness(shot[near.X, near.Y]) > Brightness(shot[far.X, far.Y]) + 30,
            $"the torch lights the rock: {shot[near.X, near.Y]} against {shot[far.X, far.Y]}");
    }

    /// <summary>A map-tall layer of rock in front, one column wide, its bottom far below the view:
    /// only its top rows are in view.</summary>
    private static void BuildTallRock(Scene scene)
    {
        var tiles = Tileset(scene.Engine);
        var camera = scene.CreateObject("Camera", new Vector3(0, 0, -10)).AddComponent<Camera>();
        camera.ambientLight = 0.5f;
        camera.background = new Color(10, 9, 18);
        var coin = scene.CreateObject("Coin", new Vector3(-5.5f, -0.5f, 0)).AddComponent<SpriteRenderer>();
        coin.drawSize = new Vector2(0.5f, 0.5f);
        coin.color = new Color(255, 200, 40);
        coin.lit = false;
        var rock = scene.CreateObject("Secret", new Vector3(-6f, -20f, 0)).AddComponent(new TileLayer(1, 20));
        rock.sortingLayer = SortingLayers.FrontDecoration;
        rock[0, 0] = tiles[Fill.ToString()];
        var light = scene.CreateObject("Torchlight", new Vector3(2f, 1f, 0)).AddComponent<PointLight>();
        light.radius = 2f;
    }

    public static void Rock_in_front_shows_where_only_its_top_row_is_in_view_and_rock_out_of_view_leaves_the_picture_untouched()
    {
        var engine = WindowRun.NewEngine(Assets.DefaultRoot());
        engine.RegisterScene("tall", BuildTallRock);
        WindowRun.Frame? covered = null, movedAway = null, without = null;
        WindowRun.Run(engine, "tall", (game, frame) =>
        {
            var rock = engine.Scene.Tracked<TileLayer>()[0];
            switch (frame)
            {
                case 10:
                    covered = WindowRun.Capture(game);
                    // To the layer's bottom row, far below the view.
                    rock[0, 19] = rock[0, 0];
                    rock[0, 0] = null;
                    break;
                case 20:
                    movedAway = WindowRun.Capture(game);
                    rock.enabled = false;
                    break;
                case 30:
                    without = WindowRun.Capture(game);
                    break;
            }
            return frame < 30;
        });

        bool Gold(Color c) => c.R > 200 && c.G > 150 && c.B < 100;
        var coin = Screen(-5.5f, -0.5f);
        Assert.False(Gold(covered![coin.X, coin.Y]), $"the rock's top row covers the coin: {covered[coin.X, coin.Y]}");
        Assert.True(Gold(movedAway![coin.X, coin.Y]), $"with the rock out of view the coin shows: {movedAway[coin.X, coin.Y]}");
        int differing = 0;
        for (int i = 0; i < without!.pixels.Length; i++)
            if (movedAway.pixels[i] != without.pixels[i]) differing++;
        Assert.Equal(0, differing);
    }
}
