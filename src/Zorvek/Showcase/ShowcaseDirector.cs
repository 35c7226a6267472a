/*
 * Answers the showcase's button and slider by acting on the sky material, sparks and crates handed
 * to the constructor. Awake must run before the first press, since it creates the audio source and
 * chime.
 */
using System.Numerics;
using Zorvek.Engine;
using Zorvek.Engine.Physics;

namespace Zorvek.Showcase;

/// <summary>Ties the showcase's widgets to the scene: the button plays a chime, bursts the sparks
/// and drops the crate stack again; the slider sets the sky's atmosphere thickness.</summary>
public sealed class ShowcaseDirector : Component
{
    private readonly Material _sky;
    private readonly ParticleSystem _sparks;
    private readonly List<Rigidbody2D> _stack;
    private AudioSource _audio = null!;
    private AudioClip _chime = null!;

    public ShowcaseDirector(Material sky, ParticleSystem sparks, List<Rigidbody2D> stack)
    {
        _sky = sky;
        _sparks = sparks;
        _stack = stack;
    }

    /// <summary>
    /// Each level shifts by half the 0.95 spacing, so crates straddle the two below: level 0 starts
    /// at x 3, level 1 at 3.475.
    /// </summary>
    public static Vector3 StackSlot(int level, int k) => new(3f + k * 0.95f + level * 0.475f, 0.6f + level * 1.1f, 0);

    protected override void Awake()
    {
        _audio = SceneObject.AddComponent(new AudioSource { Volume = 0.8f });
        _chime = ShowcaseSounds.Chime();
    }

    public void OnPlayPressed()
    {
        _audio.PlayOneShot(_chime);
        _sparks.Emit(80);
        // Rows of 5, 4, 3, 2 and 1 use 15 bodies, so the list needs at least that many, ordered
        // bottom row first. Clearing both velocities keeps old motion out of the new stack.
        int n = 0;
        for (int level = 0; level < 5; level++)
            for (int k = 0; k < 5 - level; k++)
            {
                var body = _stack[n++];
                var slot = StackSlot(level, k);
                body.Position = new Vector2(slot.X, slot.Y);
                body.Rotation = 0;
                body.Velocity = Vector2.Zero;
                body.AngularVelocity = 0;
                body.WakeUp();
            }
    }

    public void OnAtmosphereChanged(float thickness) => _sky.SetFloat("_AtmosphereThickness", thickness);
}
