using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Enemies.Flyers;

/// <summary>The few accents the figures share, over whatever the theme paints their bodies with.</summary>
internal static class FlierMaterials
{
    /// <summary>Glowing red eyes.</summary>
    public static readonly Material Glow = new("enemy eyes", ShaderKind.Unlit) { Color = new Color(1f, 0.18f, 0.12f) };

    /// <summary>Amber eyes and markings.</summary>
    public static readonly Material Amber = new("enemy amber", ShaderKind.Unlit) { Color = new Color(1f, 0.78f, 0.15f) };

    /// <summary>Fangs, horns, claws.</summary>
    public static readonly Material Ivory = new("enemy ivory") { Color = new Color(0.96f, 0.93f, 0.84f) };
}
