using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game;

/// <summary>Before the run, behind the loading cover: every clip in the scene is readied for its first
/// play and every particle system's buffers are sized for its most particles, so the first jump, the
/// first message and the dust of a fast run make nothing mid-run.</summary>
internal static class FirstPlayWarmup
{
    public static void Run(Runtime runtime)
    {
        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed) continue;
            var components = o.Components;
            for (int c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case AnimationPlayer player: player.Prepare(); break;
                    case ParticleSystem particles: particles.ReserveForMax(); break;
                }
            }
        }
    }
}
