using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Game.Content;

/// <summary>Camera, sun, sky and a plain floor with the runner standing on it, until the track and
/// its themes are built.</summary>
public static class TemporaryStage
{
    public static void Build(Runtime rt)
    {
        var sky = new Material("stage-sky", ShaderKind.Sky);
        sky.SetColor("_SkyTint", Color.FromHex("#86B8F0"));
        sky.SetColor("_GroundColor", Color.FromHex("#C9B48A"));
        sky.SetFloat("_AtmosphereThickness", 0.9f);
        sky.SetFloat("_Exposure", 1.3f);
        sky.SetFloat("_SunSize", 0.04f);
        rt.Render.Skybox = sky;
        rt.Render.AmbientLight = new Color(0.45f, 0.46f, 0.5f);
        rt.Render.Fog = true;
        rt.Render.FogColor = Color.FromHex("#BFD6EE");
        rt.Render.FogStart = 30;
        rt.Render.FogEnd = 110;

        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(2.5f, 2.6f, 9f);
        cam.Transform.LocalRotation = Transform.FromEuler(new Vector3(-6, 12, 0));
        cam.AddComponent(new Camera { FieldOfView = 45, FarClip = 300 });

        var sun = rt.CreateObject("Sun");
        sun.Transform.LocalRotation = Transform.FromEuler(new Vector3(-45, 35, 0));
        sun.AddComponent(new DirectionalLight { Color = Color.FromHex("#FFF1DA"), Intensity = 1.1f });

        var sand = ProceduralTextures.EdgedTile("stage-floor", 32, Color.FromHex("#E8CF98"), Color.FromHex("#C7A86A"), rim: 2);
        var floorMat = new Material("stage-floor") { MainTexture = sand };
        for (int x = -12; x <= 40; x++)
            for (int z = 0; z >= -3; z--)
            {
                var tile = rt.CreateObject("floor");
                tile.Transform.Position = new Vector3(x, -0.5f, z);
                tile.AddComponent(new MeshRenderer { SharedMaterial = floorMat });
            }
        var floor = rt.CreateObject("floor-collider");
        floor.Tag = "Block";
        floor.Transform.Position = new Vector3(14, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(53, 1, 1);
        floor.AddComponent(new BoxCollider2D { Size = Vector2.One });

        BuildRunnerStandIn(rt);
    }

    // A still figure of cubes where the runner stands; the animated runner replaces it.
    private static void BuildRunnerStandIn(Runtime rt)
    {
        var runner = rt.CreateObject("Runner");
        runner.Tag = "Runner";
        runner.AddComponent<RunnerHandler>();
        var body = new Material("stand-in-body") { Color = Color.FromHex("#3F7BF2") };
        var head = new Material("stand-in-head") { Color = Color.FromHex("#F2F4F8") };
        (Vector3 At, float Size, Material Mat)[] cubes =
        [
            (new(-0.15f, 0.2f, 0), 0.22f, body), (new(0.15f, 0.2f, 0), 0.22f, body),
            (new(-0.15f, 0.45f, 0), 0.22f, body), (new(0.15f, 0.45f, 0), 0.22f, body),
            (new(0, 0.75f, 0), 0.42f, body), (new(0, 1.05f, 0), 0.42f, body),
            (new(-0.33f, 0.95f, 0), 0.2f, body), (new(0.33f, 0.95f, 0), 0.2f, body),
            (new(0, 1.45f, 0), 0.36f, head),
        ];
        foreach (var (at, size, mat) in cubes)
        {
            var c = rt.CreateObject("cube", runner.Transform);
            c.Transform.LocalPosition = at;
            c.Transform.LocalScale = new Vector3(size);
            c.AddComponent(new MeshRenderer { SharedMaterial = mat });
        }
    }
}
