using System.Numerics;
using Zorvek.Engine;

namespace Zorvek.Game.Authoring.Enemies.Walkers;

/// <summary>Small drawn-only pieces the walkers share.</summary>
internal static class Decor
{
    /// <summary>A pair of eyes, one on each side face (±z) of a part's cube, looking forward (−x):
    /// a white with a pupil towards its front. <paramref name="at"/> is the eye's centre on the +z face.</summary>
    public static void Eyes(EnemyBuilder b, Transform part, Vector3 at, float size)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            float z = at.Z * side;
            b.Detail(part, new Vector3(at.X, at.Y, z), new Vector3(size, size, 0.02f), WalkerMaterials.Ivory);
            b.Detail(part, new Vector3(at.X - size * 0.2f, at.Y, z + 0.012f * side), new Vector3(size * 0.5f, size * 0.6f, 0.02f), WalkerMaterials.Ink);
        }
    }

    /// <summary>A pair of glowing eyes, one on each side face, with no pupil.</summary>
    public static void GlowEyes(EnemyBuilder b, Transform part, Vector3 at, Vector2 size)
    {
        for (int side = -1; side <= 1; side += 2)
            b.Detail(part, new Vector3(at.X, at.Y, at.Z * side), new Vector3(size.X, size.Y, 0.02f), WalkerMaterials.Glow);
    }

    /// <summary>The same detail on both side faces (±z) of a part.</summary>
    public static void BothSides(EnemyBuilder b, Transform part, Vector3 at, Vector3 size, Material material)
    {
        b.Detail(part, at, size, material);
        b.Detail(part, new Vector3(at.X, at.Y, -at.Z), size, material);
    }
}
