/*
 * Builds two benchmark scenes in a runtime. Cubes lays out spinning cubes that share one material,
 * which loads the renderer, and Stack drops rigid bodies on a floor, which loads the physics. Both
 * call Common first for the camera and light, then add their own objects.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Bench;

/// <summary>Scenes built only to be measured.</summary>
public static class BenchScenes
{
    public static void Cubes(Runtime rt, int count)
    {
        Common(rt, new Vector3(0, 0, 60));
        var material = new Material("bench-cube") { Color = new Color(0.9f, 0.55f, 0.2f) };
        // The side is rounded up so that the square grid holds count cubes, with the last rows
        // perhaps part empty: 3000 gives 55, and 55 × 55 = 3025 places.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            var o = rt.CreateObject("cube");
            // i % side is the column and the integer i / side the row; taking off side / 2f
            // centres the grid, so with side 55 x runs from -33 to 31.8.
            o.Transform.Position = new Vector3((i % side - side / 2f) * 1.2f, (i / side - side / 2f) * 1.2f, -(i % 7));
            o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(i * 0.1f, i * 0.07f, 0);
            o.AddComponent(new MeshRenderer { SharedMaterial = material });
            o.AddComponent<Spinner>();
        }
    }

    public static void Stack(Runtime rt, int count)
    {
        Common(rt, new Vector3(0, 8, 40));
        var floorMat = new Material("floor") { Color = new Color(0.3f, 0.32f, 0.35f) };
        var boxMat = new Material("box") { Color = new Color(0.2f, 0.6f, 0.9f) };
        var floor = rt.CreateObject("floor");
        floor.Transform.LocalScale = new Vector3(60, 1, 4);
        floor.AddComponent(new MeshRenderer { SharedMaterial = floorMat });
        floor.AddComponent(new BoxCollider2D { Size = Vector2.One });
        for (int i = 0; i < count; i++)
        {
            var o = rt.CreateObject("box");
            // i / 20 is an integer division, so boxes come in rows of 20: box 45 is in column 5 of
            // row 2, at x -5.25 and y 4.1.
            o.Transform.Position = new Vector3((i % 20 - 10) * 1.05f, 2 + i / 20 * 1.05f, 0);
            o.AddComponent(new MeshRenderer { SharedMaterial = boxMat });
            o.AddComponent(new Rigidbody2D());
            o.AddComponent(new BoxCollider2D { Size = Vector2.One });
        }
    }

    private static void Common(Runtime rt, Vector3 cameraAt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = cameraAt;
        cam.AddComponent(new Camera { FieldOfView = 60, FarClip = 1000 });
        var sun = rt.CreateObject("Sun");
        sun.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, -0.9f, 0);
        sun.AddComponent<DirectionalLight>();
    }

    /// <summary>Turns its cube a little every frame so the renderer can't cache transforms.</summary>
    private sealed class Spinner : Component
    {
        /// <summary>
        /// The step is 0.01 radians per update, whatever the frame time.
        /// </summary>
        private static readonly Quaternion Step = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
        protected override void Update() => Transform.LocalRotation *= Step;
    }
}
