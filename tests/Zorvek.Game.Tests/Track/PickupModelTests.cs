/*
 * Builds each pick-up model under an empty holder and checks its make-up, size, centring and
 * shared materials. Build picks the model's builder through For, runs it and gathers the renderers
 * below the holder, and the tests measure those without running a frame.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Animation;
using Zorvek.Engine.Hosting;
using Zorvek.Game.Authoring.Pickups;

namespace Zorvek.Game.Tests.Track;

public class PickupModelTests
{
    public static readonly TheoryData<string> Models = new() { "coin", "magnet", "shield", "pointMult", "qozBox" };

    /// <summary>
    /// The last arm takes any name not listed above it, so a misspelt model name quietly tests the
    /// qozBox.
    /// </summary>
    private static Action<Runtime, Transform> For(string name) => name switch
    {
        "coin" => PickupModels.Coin,
        "magnet" => PickupModels.Magnet,
        "shield" => PickupModels.Shield,
        "pointMult" => PickupModels.PointMult,
        _ => PickupModels.QozBox,
    };

    private static (SceneObject Holder, List<MeshRenderer> Renderers) Build(Runtime rt, string name)
    {
        var holder = rt.CreateObject(name);
        For(name)(rt, holder.Transform);
        var renderers = new List<MeshRenderer>();
        holder.GetComponentsInChildren(renderers, includeInactive: true);
        return (holder, renderers);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_model_is_only_visuals_centred_and_about_half_a_unit_across(string name)
    {
        var host = new HeadlessHost();
        var (holder, renderers) = Build(host.Runtime, name);
        Assert.NotEmpty(renderers);
        // The builder must put its parts on children and leave the holder itself bare.
        Assert.Empty(holder.Components);

        var components = new List<Component>();
        holder.GetComponentsInChildren(components, includeInactive: true);
        foreach (var c in components)
            Assert.True(c is MeshRenderer or AnimationPlayer, $"{name} carries a {c.GetType().Name}");

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i choose the sign on each axis, giving the eight corners
                // of a unit box: i = 5 is binary 101, so the corner is (0.5, -0.5, 0.5).
                // Transforming the corners takes the scale and rotation of nested parts into
                // account.
                var p = r.Transform.TransformPoint(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        // Width and height count, depth does not. The centre below is compared with the world
        // origin, which works because the holder is never moved.
        float across = MathF.Max(max.X - min.X, max.Y - min.Y);
        Assert.InRange(across, 0.45f, 0.8f);
        var centre = (min + max) * 0.5f;
        Assert.True(MathF.Abs(centre.X) < 0.1f && MathF.Abs(centre.Y) < 0.1f, $"{name} is centred at {centre}");
    }

    [Fact]
    public void Coins_are_cheap_and_share_their_materials()
    {
        var host = new HeadlessHost();
        var (_, first) = Build(host.Runtime, "coin");
        var (_, second) = Build(host.Runtime, "coin");
        Assert.InRange(first.Count, 1, 3);
        // Both coins are built in one runtime and compared part by part, so the builder must add
        // its parts in the same order each time.
        for (int i = 0; i < first.Count; i++) Assert.Same(first[i].SharedMaterial, second[i].SharedMaterial);
    }
}
