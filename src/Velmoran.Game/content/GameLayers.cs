using Velmoran.Platform.Core;

namespace Velmoran.Game.Content;

/// <summary>The game's physics layers and which of them touch.</summary>
public static class GameLayers
{
    public const string Hero = "Hero";
    public const string DeadObjects = "Dead_objects";
    public const string Foreground = "Foreground";
    public const string ForegroundDynamic = "Foreground_dynamic";
    public const string Npc = "NPC";
    public const string Interface = "UI";

    /// <summary>The solid children of projectiles: they meet terrain and solid objects only, so a
    /// flying dart or fireball never shoves the hero or an enemy (their triggers do the hurting).</summary>
    public const string Projectile = "Projectile";

    /// <summary>The hero's reach ("Touch_area"): it meets items, switches and zones, never the
    /// terrain, so landing on the ground beside a chest does not take the chest's place as the
    /// thing the hero stands at.</summary>
    public const string Reach = "Reach";

    public static void Configure(Layers layers)
    {
        foreach (var name in (ReadOnlySpan<string>)[Hero, DeadObjects, Foreground, ForegroundDynamic, Npc, Interface, Projectile, Reach])
            layers.Define(name);
        // The dead (the fallen hero, slain or dormant enemies) only lie on the ground: nothing
        // living bumps into them, and their colliders meet no weapons or pickups.
        foreach (var other in (ReadOnlySpan<string>)["Default", Hero, DeadObjects, Npc, Interface])
            layers.SetCollision(DeadObjects, other, false);
        // Enemies walk through one another.
        layers.SetCollision(Npc, Npc, false);
        // Interface objects are never part of the world's physics.
        foreach (var other in (ReadOnlySpan<string>)["Default", Hero, Foreground, ForegroundDynamic, Npc, Interface, Projectile])
            layers.SetCollision(Interface, other, false);
        foreach (var other in (ReadOnlySpan<string>)[Hero, DeadObjects, Npc, Projectile])
            layers.SetCollision(Projectile, other, false);
        foreach (var other in (ReadOnlySpan<string>)[Hero, DeadObjects, Foreground, ForegroundDynamic, Npc, Interface, Projectile, Reach])
            layers.SetCollision(Reach, other, false);
    }
}
