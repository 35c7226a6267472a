using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Enemies.Walkers;

/// <summary>The few accents the walking enemies share, whatever the theme's body texture.</summary>
internal static class WalkerMaterials
{
    /// <summary>Horns, teeth, claws, eye whites.</summary>
    public static readonly Material Ivory = new("enemy-ivory") { Color = new Color(0.96f, 0.93f, 0.84f) };

    /// <summary>Pupils, hooves, spots, the inside of a mouth.</summary>
    public static readonly Material Ink = new("enemy-ink") { Color = new Color(0.08f, 0.07f, 0.09f) };

    /// <summary>Eyes that glow in the dark.</summary>
    public static readonly Material Glow = new("enemy-glow", ShaderKind.Unlit) { Color = new Color(1f, 0.85f, 0.2f), Emission = new Color(1f, 0.8f, 0.15f) };
}
