/*
 * Holds the palette for the underwater scenery, with one Material per kind of surface, filled in
 * by field initializers when an instance is created. Plain surfaces come from Lit and glowing ones
 * from Glow, while the two unlit materials are constructed directly. Nothing is cached between
 * instances, so pieces share materials only when they are handed the same instance.
 */
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Themes.Underwater;

/// <summary>The underwater scenery's materials, made once per build and shared by every piece.
/// Corals and anemones glow faintly so their colours carry through the murk.</summary>
internal sealed class UnderwaterMaterials
{
    public readonly Material Sand = Lit("uw-sand", "#B9AE86");
    public readonly Material SandDark = Lit("uw-sand-dark", "#8F8A6E");
    public readonly Material Rock = Lit("uw-rock", "#5E6E72");
    public readonly Material RockDark = Lit("uw-rock-dark", "#3C4A52");
    public readonly Material Moss = Lit("uw-moss", "#4E7D52");
    public readonly Material Stone = Lit("uw-stone", "#A39C86");
    public readonly Material CoralPink = Glow("uw-coral-pink", "#FF6F91", 0.18f);
    public readonly Material CoralOrange = Glow("uw-coral-orange", "#FF9248", 0.18f);
    public readonly Material CoralPurple = Glow("uw-coral-purple", "#B36BDB", 0.18f);
    public readonly Material CoralYellow = Glow("uw-coral-yellow", "#FFD166", 0.15f);
    public readonly Material CoralRed = Glow("uw-coral-red", "#E8505B", 0.15f);
    public readonly Material Kelp = Lit("uw-kelp", "#5A8A34");
    public readonly Material KelpDark = Lit("uw-kelp-dark", "#3C6228");
    public readonly Material KelpLeaf = Lit("uw-kelp-leaf", "#86AE3E");
    public readonly Material Wood = Lit("uw-wood", "#6E5038");
    public readonly Material WoodDark = Lit("uw-wood-dark", "#463326");
    public readonly Material WoodMoss = Lit("uw-wood-moss", "#58653C");
    public readonly Material Iron = Lit("uw-iron", "#4A4440");
    /// <summary>
    /// The strongest glow in the set: 0.6 of the base colour, against 0.15 to 0.4 for the other
    /// glowing materials.
    /// </summary>
    public readonly Material Gold = Glow("uw-gold", "#FFD24A", 0.6f);
    public readonly Material Anemone = Glow("uw-anemone", "#E2577A", 0.15f);
    public readonly Material AnemoneTip = Glow("uw-anemone-tip", "#FFB3D1", 0.35f);
    public readonly Material AnemoneGreen = Glow("uw-anemone-green", "#7FE0B0", 0.3f);
    public readonly Material TubeWhite = Lit("uw-tube", "#E8E4D8");
    public readonly Material Plume = Glow("uw-plume", "#FF3D4E", 0.4f);
    public readonly Material FishOrange = Glow("uw-fish-orange", "#FF8C2A", 0.2f);
    public readonly Material FishWhite = Lit("uw-fish-white", "#F4F4F0");
    public readonly Material FishBlue = Glow("uw-fish-blue", "#3D8BE0", 0.2f);
    public readonly Material FishYellow = Glow("uw-fish-yellow", "#FFE14D", 0.2f);
    public readonly Material Urchin = Lit("uw-urchin", "#2B2140");
    /// <summary>Shafts of light from the surface: faint, unlit, see-through.</summary>
    public readonly Material LightRay = new("uw-light-ray", ShaderKind.Unlit) { Color = new Color(0.75f, 0.95f, 1f, 0.12f) };
    public readonly Material Bubble = new("uw-bubble", ShaderKind.Unlit) { Color = Color.White };

    /// <summary>
    /// Sets no emission, so the surface depends on scene light. Static because a field initializer
    /// cannot call an instance method.
    /// </summary>
    private static Material Lit(string name, string hex) => new(name) { Color = Color.FromHex(hex) };

    /// <summary>
    /// Emits the surface's own colour scaled by strength, so hue and glow cannot drift apart. At
    /// 0.18 a coral emits 18 percent of its base colour; a strength of 0 would leave it with no
    /// glow of its own.
    /// </summary>
    private static Material Glow(string name, string hex, float strength)
    {
        var c = Color.FromHex(hex);
        return new Material(name) { Color = c, Emission = c * strength };
    }
}
