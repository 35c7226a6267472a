/*
 * Chooses the runner's clips, idle sounds and body colour, and supplies the throw forces for its
 * cubes. SetAnimation reads the current status and the reviving flag, so both must be set before
 * it is called. It first gives the body's clips their direction, then starts the clip for the
 * status, with a matching prop clip and sound for idle and start. A falling cube reads the forces
 * through ICubeBody, and the cube with the revive trigger reports back through it when its rewind
 * ends.
 */
using Zorvek.Engine;
using Zorvek.Engine.Animation;

namespace Zorvek.Game;

public sealed partial class RunnerHandler : ICubeBody
{
    public AnimationPlayer? _animation;
    public AnimationPlayer? _vexilAnimation;
    private int _groundDashAnimId;

    public CubeHandler[] _cubeHandlers = [];
    public float _collapseUpForce;
    public float _collapseForwardForce;
    public float _collapseTorqueForce;

    /// <summary>
    /// Read at the moment of each throw and scaled there by 0.8–1 and then 0.2, so 100 here gives
    /// an upward force of 16 to 20.
    /// </summary>
    float ICubeBody.CubeUpForce => _collapseUpForce;
    float ICubeBody.CubeForwardForce => _collapseForwardForce;
    float ICubeBody.CubeTorque => _collapseTorqueForce;
    // The body's rewind is over: the runner revives on its next frame.
    void ICubeBody.CubesBack() => _cubesReversed = true;

    public Material? _material;
    public RunnerFxHandler? _runnerFxHandler;
    public Texture2D? _blue, _red, _purple, _green;

    /// <summary>Turns the status into clips: the body plays backwards during a rewind.</summary>
    public void SetAnimation()
    {
        // Set on every clip state, so the clip chosen below already has the right direction.
        SetBodyClipSpeed(_reviving ? -1f : 1f);
        var body = _animation;
        var audio = AudioController._instance_;
        switch (_status)
        {
            case Status.idle:
            {
                float r = Random.Value;
                // Half the draws give 0, three tenths give 1 and the rest 2; exactly 0.8 gives 2.
                // The same number picks the sound.
                int pick = r < 0.5f ? 0 : r < 0.8f ? 1 : 2;
                string clip = pick == 0 ? "IdleBreath" : pick == 1 ? "IdleLegShift" : "IdleVexil";
                string prop = pick == 0 ? "IdleBreath_vexil" : pick == 1 ? "IdleLegShift_vexil" : "IdleVexil_vexil";
                RewindAndPlay(body, clip);
                RewindAndPlay(_vexilAnimation, prop);
                audio?.PlayIdle(pick);
                break;
            }
            case Status.start:
                RewindAndPlay(body, "StartRunning");
                RewindAndPlay(_vexilAnimation, "StartRunning_vexil");
                audio?.StopSoundFx();
                audio?.PlayIdle(3);
                break;
            case Status.run:
                body?.Play("Run");
                break;
            case Status.suspend:
                body?.Play("Suspend");
                break;
            case Status.jump:
            case Status.doubleJump:
                RewindAndPlay(body, "Jump");
                break;
            case Status.groundDash:
                // Even counts play GroundDash2 and odd ones GroundDash1, so successive dashes
                // alternate.
                RewindAndPlay(body, _groundDashAnimId % 2 == 0 ? "GroundDash2" : "GroundDash1");
                _groundDashAnimId += 1;
                break;
            case Status.airDash:
                RewindAndPlay(body, "AirDash2");
                break;
            case Status.dead:
                body?.Stop();
                break;
        }
    }

    private static void RewindAndPlay(AnimationPlayer? player, string clip)
    {
        if (player == null) return;
        player.Rewind();
        player.Play(clip);
    }

    private void SetBodyClipSpeed(float speed)
    {
        if (_animation == null) return;
        var states = _animation.States;
        for (int i = 0; i < states.Count; i++) states[i].Speed = speed;
    }

    /// <summary>The body colour: 1 blue, 2 red, 3 purple, 4 green; not saved.</summary>
    public void SetColor(int colorId)
    {
        if (_material == null) return;
        var texture = colorId switch { 1 => _blue, 2 => _red, 3 => _purple, 4 => _green, _ => null };
        // An unknown id or an unassigned texture keeps the present colour.
        if (texture != null) _material.MainTexture = texture;
    }
}
