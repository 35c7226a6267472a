using System.Numerics;
using Zorvek.Engine;
using Zorvek.Game.Authoring.Enemies.Flyers;

namespace Zorvek.Game.Authoring.Enemies;

/// <summary>A squat stone creature with a great hammer growing from its head, swinging it back and
/// forth over itself like a metronome and bracing as each swing turns.</summary>
public static class HammerFigure
{
    private const float Length = 1.2f;

    public static SceneObject Build(Runtime rt, EnemyKind kind, Material m)
    {
        var b = new EnemyBuilder(rt, kind, m);
        var rig = new FlierRig(b);
        // The body squats a little as the hammer passes overhead and leans against each turn.
        int body = rig.Group(new Vector3(0f, 0.12f, 0f), p => new GroupPose(
            new Vector3(0f, -0.03f * Cycle.Cos(p, 2), 0f), new Vector3(0f, 0f, 3f * Cycle.Sin(p, 1, 0.05f))));
        int swing = rig.Group(new Vector3(0f, 0.8f, 0f), p => GroupPose.Turn(0f, 0f, 42f * Cycle.Sin(p)), body);

        for (int side = 1; side >= -1; side -= 2)
        {
            string s = side > 0 ? "N" : "F";
            float z = side;
            rig.Cube("foot" + s, FlierRig.Still, new Vector3(-0.04f, 0.06f, 0.13f * z), new Vector3(0.3f, 0.12f, 0.16f));
            rig.Cube("arm" + s, body, new Vector3(0.02f, 0.5f, 0.24f * z), new Vector3(0.1f, 0.26f, 0.1f), restEuler: new Vector3(z * 12f, 0f, 10f));
        }
        var belly = rig.Cube("belly", body, new Vector3(0f, 0.32f, 0f), new Vector3(0.44f, 0.34f, 0.38f));
        var chest = rig.Cube("chest", body, new Vector3(0f, 0.6f, 0f), new Vector3(0.38f, 0.24f, 0.34f), reviveTrigger: true);
        rig.Cube("hinge", body, new Vector3(0f, 0.77f, 0f), new Vector3(0.18f, 0.1f, 0.24f));
        // An angry face on the front, eyes proud of the corners so they show from the side.
        b.Detail(chest, new Vector3(-0.2f, 0.02f, 0.11f), new Vector3(0.07f, 0.07f, 0.1f), FlierMaterials.Glow);
        b.Detail(chest, new Vector3(-0.2f, 0.02f, -0.11f), new Vector3(0.07f, 0.07f, 0.1f), FlierMaterials.Glow);
        b.Detail(chest, new Vector3(-0.2f, 0.085f, 0.1f), new Vector3(0.04f, 0.03f, 0.12f), FlierMaterials.Ivory);
        b.Detail(belly, new Vector3(-0.22f, 0.06f, 0f), new Vector3(0.04f, 0.05f, 0.24f), FlierMaterials.Ivory);

        rig.Cube("handle1", swing, new Vector3(0f, 0.94f, 0f), new Vector3(0.1f, 0.22f, 0.1f));
        rig.Cube("handle2", swing, new Vector3(0f, 1.14f, 0f), new Vector3(0.09f, 0.2f, 0.09f));
        var hammer = rig.Cube("hammerHead", swing, new Vector3(0f, 1.37f, 0f), new Vector3(0.32f, 0.26f, 0.3f));
        rig.Cube("faceFront", swing, new Vector3(-0.24f, 1.37f, 0f), new Vector3(0.16f, 0.32f, 0.34f));
        rig.Cube("faceBack", swing, new Vector3(0.22f, 1.37f, 0f), new Vector3(0.12f, 0.24f, 0.26f));
        b.Detail(hammer, new Vector3(0f, 0f, 0f), new Vector3(0.06f, 0.28f, 0.32f), FlierMaterials.Amber);

        var clip = rig.Bake(Length, 48);
        return b.Finish(clip);
    }
}
