/*
 * Holds the palette for the industrial scenery as read-only fields, filled in when an instance is
 * constructed. Lit gives a material only a name and a base colour, while Glow also derives an
 * emission from that colour. Each new instance creates its own set, so sharing depends on handing
 * one instance to the code that builds the pieces.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes.Industrial;

/// <summary>The industrial scenery's materials, made once per build and shared by every piece.</summary>
internal sealed class IndustrialMaterials
{
    public readonly Material Ground = Lit("ind-ground", "#4E4338");
    public readonly Material Rail = Lit("ind-rail", "#9097A0");
    public readonly Material Brick = Lit("ind-brick", "#8E4A35");
    public readonly Material BrickDark = Lit("ind-brick-dark", "#5C3026");
    public readonly Material Concrete = Lit("ind-concrete", "#A29C90");
    public readonly Material ConcreteDark = Lit("ind-concrete-dark", "#6F6A62");
    public readonly Material Steel = Lit("ind-steel", "#7F8A96");
    public readonly Material DarkSteel = Lit("ind-dark-steel", "#3A4049");
    public readonly Material Rust = Lit("ind-rust", "#9A532D");
    public readonly Material Hazard = Lit("ind-hazard", "#E8A317");
    public readonly Material Soot = Lit("ind-soot", "#2A292B");
    public readonly Material Tank = Lit("ind-tank", "#CFC8BA");
    public readonly Material ContainerRed = Lit("ind-container-red", "#A8372A");
    public readonly Material ContainerBlue = Lit("ind-container-blue", "#2F5D8A");
    public readonly Material ContainerGreen = Lit("ind-container-green", "#3F7A4A");
    public readonly Material ContainerOrange = Lit("ind-container-orange", "#C8642B");
    public readonly Material Belt = Lit("ind-belt", "#26272A");
    public readonly Material Crate = Lit("ind-crate", "#9C7447");
    /// <summary>Lit windows and lamps: warm light that shows through the haze.</summary>
    public readonly Material Window = Glow("ind-window", "#E0A24E", 0.45f);
    public readonly Material Lamp = Glow("ind-lamp", "#FFF1C9", 1f);
    /// <summary>
    /// White because the colour comes from elsewhere: callers pass a tint with each plume, so one
    /// material serves pale steam and dark chimney smoke alike.
    /// </summary>
    public readonly Material Smoke = new("ind-smoke") { Color = Color.White };
    public readonly Material Spark = new("ind-spark", ShaderKind.Unlit) { Color = Color.White };

    private static Material Lit(string name, string hex) => new(name) { Color = Color.FromHex(hex) };

    private static Material Glow(string name, string hex, float strength)
    {
        // The emission is the base colour scaled by strength, so the glow keeps its hue: at 1 the
        // lamp emits its full colour, at 0.45 a window emits a little under half of its own.
        var c = Color.FromHex(hex);
        return new Material(name) { Color = c, Emission = c * strength };
    }
}
