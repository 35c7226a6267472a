/*
 * Builds a demo scene inside the runtime it is given. Build sets up sky, light, fog, camera and
 * sun, then runs the private builders in turn. The crate bodies and the spark system come back to
 * Build, which passes them with the sky material to the director component. The canvas is built
 * last because its controls call that director. The class keeps no scene state of its own; the
 * objects live in the runtime.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Physics;
using Kf = Zorvek.Engine.Animation.Keyframe;

namespace Zorvek.Showcase;

/// <summary>The engine showcase, opened until the game's own scene exists: lit cubes under a
/// perspective camera, a stack of boxes that falls and settles, a spark fountain, Persian and English
/// labels, a button that plays a sound and a slider that thickens the sky's atmosphere.</summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>
    /// One cube is built per entry, so the length sets the width of the row. Seven cubes 2.5 apart
    /// span 15 units, which the row's start at x -7.5 centres on zero; another count needs another
    /// start.
    /// </summary>
    private static readonly Color[] Palette =
    {
        Color.FromHex("#F25F5C"), Color.FromHex("#FFB84C"), Color.FromHex("#FFE066"), Color.FromHex("#70C1B3"),
        Color.FromHex("#4EA8DE"), Color.FromHex("#7B6CF6"), Color.FromHex("#E86FCB"),
    };

    public static void Build(Runtime rt)
    {
        var sky = new Material("showcase-sky", ShaderKind.Sky);
        sky.SetColor("_SkyTint", Color.FromHex("#7FB4FF"));
        sky.SetColor("_GroundColor", Color.FromHex("#3B3F4A"));
        // Matches the slider's starting value of 1 and its "Atmosphere 1.0" text in ShowcaseUi;
        // change them together.
        sky.SetFloat("_AtmosphereThickness", 1f);
        sky.SetFloat("_Exposure", 1.25f);
        sky.SetFloat("_SunSize", 0.045f);
        rt.Render.Skybox = sky;
        rt.Render.AmbientLight = new Color(0.42f, 0.44f, 0.5f);
        rt.Render.Fog = true;
        rt.Render.FogColor = Color.FromHex("#A9C6E8");
        // From the camera at z 15 the cube row at z -2.5 is 17.5 units deep, short of the fog,
        // while the field's far edge at z -67.5 is 82.5 deep and almost fully fogged.
        rt.Render.FogStart = 25;
        rt.Render.FogEnd = 90;

        var cam = rt.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 3.2f, 15);
        cam.Transform.LocalRotation = Transform.FromEuler(new Vector3(-8, 0, 0));
        cam.AddComponent(new Camera { FieldOfView = 50, FarClip = 300 });

        var sun = rt.CreateObject("Sun");
        sun.Transform.LocalRotation = Transform.FromEuler(new Vector3(-50, 30, 0));
        sun.AddComponent(new DirectionalLight { Color = Color.FromHex("#FFF4E0"), Intensity = 1.1f });

        BuildGround(rt);
        BuildCubeRow(rt);
        var stack = BuildStack(rt);
        var sparks = BuildSparks(rt);
        var directorObj = rt.CreateObject("Director");
        // Needs the sky, sparks and crates, so it follows their builders, and it must exist before
        // the UI binds listeners to it.
        var director = directorObj.AddComponent(new ShowcaseDirector(sky, sparks, stack));
        directorObj.AddComponent<ShowcaseOverlay>();
        ShowcaseUi.Build(rt, director);
    }

    /// <summary>
    /// Lays 41 columns of four tiles each, at z 0 to -3. The tiles carry renderers but no
    /// colliders; one wide box at the end stands in for them in physics.
    /// </summary>
    private static void BuildGround(Runtime rt)
    {
        var tile = ProceduralTextures.EdgedTile("ground-tile", 32, Color.FromHex("#5C6B7A"), Color.FromHex("#3E4A57"), rim: 2);
        var groundMat = new Material("ground") { MainTexture = tile, Color = Color.White };
        for (int i = -20; i <= 20; i++)
        {
            var g = rt.CreateObject("ground");
            g.Transform.Position = new Vector3(i, -0.5f, 0);
            g.AddComponent(new MeshRenderer { SharedMaterial = groundMat });
            for (int z = 1; z <= 3; z++)
            {
                var back = rt.CreateObject("ground-back", g.Transform);
                // The offset is local to the column's front tile, which already supplies x and y.
                back.Transform.LocalPosition = new Vector3(0, 0, -z);
                back.AddComponent(new MeshRenderer { SharedMaterial = groundMat });
            }
        }
        // A wide field around the track, in tiles small enough for per-vertex fog to shade well.
        var fieldMats = new[] { new Material("field-a") { Color = Color.FromHex("#7FA35F") }, new Material("field-b") { Color = Color.FromHex("#76995A") } };
        const float tileSize = 8f;
        for (int x = -12; x < 12; x++)
            for (int z = -8; z < 3; z++)
            {
                if (z == 0) continue; // the track's own strip
                var tileObj = rt.CreateObject("field");
                // The two offsets make the field meet the track, whose tiles reach from z 0.5 to
                // -3.5. Row z = 1 is centred at 4.5 and starts at 0.5; row z = -1 is centred at
                // -7.5 and ends at -3.5.
                tileObj.Transform.Position = new Vector3((x + 0.5f) * tileSize, -1.0f, z * tileSize + (z > 0 ? -3.5f : 0.5f));
                tileObj.Transform.LocalScale = new Vector3(tileSize, 1f, tileSize);
                // The low bit gives a checkerboard and is 0 or 1 for negative sums too, where % 2
                // could give -1 and index out of range.
                tileObj.AddComponent(new MeshRenderer { SharedMaterial = fieldMats[(x + z) & 1] });
            }

        var floor = rt.CreateObject("floor-collider");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        // Covers x -20.5 to 20.5, the same span as the 41 tiles, with its top at y 0.
        floor.Transform.LocalScale = new Vector3(41, 1, 1);
        floor.AddComponent(new BoxCollider2D { Size = Vector2.One });
    }

    private static void BuildCubeRow(Runtime rt)
    {
        var row = rt.CreateObject("CubeRow");
        row.Transform.Position = new Vector3(-7.5f, 1.4f, -2.5f);
        // One clip holds two tracks per cube, so a single player on the row drives them all.
        // Tracks find a cube by its name below the row, so those names must be unique.
        var spin = new AnimationClip("spin", WrapMode.Loop);
        for (int i = 0; i < Palette.Length; i++)
        {
            var c = rt.CreateObject($"cube{i}", row.Transform);
            c.Transform.LocalPosition = new Vector3(i * 2.5f, 0, 0);
            c.AddComponent(new MeshRenderer { SharedMaterial = new Material($"cube-{i}") { Color = Palette[i] } });
            float phase = i * 0.35f;
            spin.Add(AnimationTrack.LocalEulerAngles(c.Name,
                Kf.At(0f, new Vector3(20, 0, 0)), Kf.At(4f, new Vector3(20, 360, 0))));
            // A position key replaces the whole vector, so x is repeated in each key. The bob
            // differs along the row: cube 0 goes from y 0 to 0.6, cube 6 from 0.63 to -0.03. The
            // last key equals the first, so the loop has no jump.
            spin.Add(AnimationTrack.LocalPosition(c.Name,
                Kf.Ease(0f, new Vector3(i * 2.5f, phase * 0.3f, 0)), Kf.Ease(2f, new Vector3(i * 2.5f, 0.6f - phase * 0.3f, 0)),
                Kf.Ease(4f, new Vector3(i * 2.5f, phase * 0.3f, 0))));
        }
        var player = row.AddComponent<AnimationPlayer>();
        player.AddClip(spin);
        player.PlayOnStart = "spin";
    }

    /// <summary>
    /// Stacks rows of 5, 4, 3, 2 and 1 crates, 15 in all, and returns their bodies in build order,
    /// lowest level number first.
    /// </summary>
    private static List<Rigidbody2D> BuildStack(Runtime rt)
    {
        var bodies = new List<Rigidbody2D>();
        var crate = ProceduralTextures.EdgedTile("crate", 16, Color.FromHex("#E0A458"), Color.FromHex("#9C6B30"), rim: 2, seed: 3);
        var mat = new Material("crate") { MainTexture = crate };
        int n = 0;
        for (int level = 0; level < 5; level++)
            for (int k = 0; k < 5 - level; k++)
            {
                var box = rt.CreateObject($"crate{n++}");
                box.Transform.Position = ShowcaseDirector.StackSlot(level, k);
                box.Transform.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
                box.AddComponent(new MeshRenderer { SharedMaterial = mat });
                bodies.Add(box.AddComponent(new Rigidbody2D { Mass = 1 }));
                box.AddComponent(new BoxCollider2D { Size = Vector2.One });
            }
        return bodies;
    }

    private static ParticleSystem BuildSparks(Runtime rt)
    {
        var o = rt.CreateObject("Sparks");
        o.Transform.Position = new Vector3(-5.5f, 0.1f, 1f);
        // At 30 sparks a second living at most 1.4 s, about 42 are alive at once, far below the
        // cap of 600. The last colour has alpha 0, so a spark fades out instead of vanishing.
        var ps = o.AddComponent(new ParticleSystem
        {
            Material = new Material("spark", ShaderKind.Unlit),
            EmissionRate = 30,
            StartLifetime = new FloatRange(0.8f, 1.4f),
            StartSpeed = new FloatRange(3f, 5.5f),
            StartSize = new FloatRange(0.08f, 0.16f),
            GravityModifier = 0.6f,
            Shape = ParticleShape.Cone(18, 0.2f),
            StartColor = new ColorRange(Color.FromHex("#FFF3B0"), Color.FromHex("#FFD166")),
            ColorOverLifetime = Gradient.Spread(Color.FromHex("#FFF3B0"), Color.FromHex("#FF9F1C"), Color.FromHex("#E63946").WithAlpha(0)),
            MaxParticles = 600,
        });
        return ps;
    }
}
