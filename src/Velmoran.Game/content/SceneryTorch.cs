using Microsoft.Xna.Framework;
using Velmoran.Game.Scenery;
using Velmoran.Platform.Animation;
using Velmoran.Platform.Content;
using Velmoran.Platform.Core;
using Velmoran.Platform.Rendering;

namespace Velmoran.Game.Content;

/// <summary>
/// A wall torch from the shipped art: the torch sprite on the torch animator (unlit, catching,
/// burning), and a child "Torch_light" that holds the flame's soft glow and the "Spot Light"
/// whose intensity flickers. An unlit torch has its "Torch_light" inactive and shows the unlit
/// frame; a burning one sends a few embers up. Lighting it is setting "isSettingFire" (then "isUp") on its animator and making
/// "Torch_light" active.
/// </summary>
public static class SceneryTorch
{
    public const string AtlasName = "sprites/torch";
    public const string ControllerName = "animators/torch";
    public const string LightName = "Torch_light";
    public const string SpotLightName = "Spot Light";
    public const string GlowName = "Glow";

    /// <summary>The flame's height above the torch's foot, in units (the frame is 36 px tall,
    /// its fire burns in the top third).</summary>
    public const float FlameHeight = 1.05f;

    public static readonly Color LightColour = new(255, 176, 96);

    /// <summary>Builds a torch whose foot stands at <paramref name="at"/>. The root carries the
    /// sprite and animator; <paramref name="seed"/> keeps neighbouring torches out of step.</summary>
    public static GameObject Build(Scene scene, string name, Vector2 at, bool burning = true,
        float radius = 5f, float intensity = 1.1f, int seed = 0, int embers = 3, GameObject? parent = null)
    {
        var torch = scene.CreateObject(name, new Vector3(at, 0f), parent);
        Dress(torch, burning, radius, intensity, seed, embers);
        return torch;
    }

    /// <summary>Gives an object standing where the torch's foot goes the torch's look and light.</summary>
    public static void Dress(GameObject torch, bool burning, float radius, float intensity, int seed, int embers = 3)
    {
        var scene = torch.scene;
        var at = torch.position2D;
        var renderer = torch.AddComponent<SpriteRenderer>();
        var atlas = scene.Engine.Assets.TryAtlas(AtlasName);
        renderer.sprite = atlas?.Find(burning ? "burning_0" : "unlit_0");
        renderer.sortingLayer = SortingLayers.BackDecoration;
        renderer.sortingOrder = 1;
        var controller = scene.Engine.Animators.TryGet(ControllerName);
        if (controller != null)
        {
            var animator = torch.AddComponent<Animator>();
            animator.controller = controller;
            // Slightly different rates so a row of torches never burns in step.
            animator.speed = 0.9f + 0.2f * (Hash(seed) & 0xff) / 255f;
            if (burning) animator.SetBool("isUp", true);
        }

        var flame = new Vector3(at.X, at.Y + FlameHeight, 0f);
        var lightRoot = scene.CreateObject(LightName, flame, torch);
        var glow = scene.CreateObject(GlowName, flame, lightRoot).AddComponent<SpriteRenderer>();
        glow.sprite = scene.Engine.Assets.TryAtlas("sprites/effects")?.Find("light");
        glow.drawSize = new Vector2(2.2f, 2.2f);
        glow.color = new Color(255, 255, 255, 110);
        glow.lit = false;
        glow.sortingLayer = SortingLayers.BackDecoration;

        var spot = scene.CreateObject(SpotLightName, new Vector3(flame.X, flame.Y + 0.15f, 0f), lightRoot);
        var light = spot.AddComponent<PointLight>();
        light.color = LightColour;
        light.radius = radius;
        light.intensity = intensity;
        var flicker = spot.AddComponent<TorchFlicker>();
        flicker.seed = Hash(seed);
        flicker.glow = glow;
        for (int i = 0; i < embers; i++)
        {
            var ember = scene.CreateObject("Ember", flame, lightRoot);
            var spark = ember.AddComponent<SpriteRenderer>();
            spark.drawSize = new Vector2(1f / Atlas.PixelsPerUnit);
            spark.lit = false;
            spark.sortingLayer = SortingLayers.BackDecoration;
            spark.sortingOrder = 2;
            ember.AddComponent<Ember>().origin = new Vector2(flame.X, flame.Y + 0.1f);
        }
        lightRoot.SetActive(burning);
    }

    private static uint Hash(int seed) => unchecked((uint)seed * 2654435761u + 0x68e31da4u);
}
