namespace Zorvek.Engine;

/// <summary>One recorded play: what sounded, from which object, how, and at which frame.</summary>
/// <param name="ClipName">Name of the clip played.</param>
/// <param name="SourceName">Name of the object carrying the source.</param>
/// <param name="Pitch">The source's pitch at the play.</param>
/// <param name="Volume">Effective volume: the source's volume, times the scale for a one-shot (0 if muted).</param>
/// <param name="Frame">The runtime's frame count at the play.</param>
/// <param name="OneShot">True for <see cref="AudioSource.PlayOneShot"/>, false for <see cref="AudioSource.Play"/>.</param>
public readonly record struct AudioPlayRecord(string ClipName, string SourceName, float Pitch, float Volume, int Frame, bool OneShot);
