#pragma warning disable RS0030 // replaced on the tuning branch
using Zorvek.Engine;
using static Zorvek.Game.Authoring.Audio.SoundKit;

namespace Zorvek.Game.Authoring.Audio;

/// <summary>
/// Renders the run music (<see cref="MusicScore"/>) to one stereo loop. The score repeats itself a lot,
/// so each distinct bar of each part is rendered once with the engine's sequencer and laid wherever it
/// recurs, with the drum hits, straight into the stereo mix (panned, ducked under the kick, and fed to
/// ping-pong echoes). Everything ringing past the end wraps onto the start, so the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    private static readonly double StepSeconds = 60.0 / MusicScore.Tempo / 4;
    private const int Slice = 1 << 16;

    /// <summary>One melodic part: its sound, notes and place in the mix.</summary>
    private sealed record Part(Instrument Instrument, string?[] Bars, float Gain, float Pan,
        bool Ducked = true, int EchoBus = -1, float EchoSend = 0, double WidthMs = 0);

    /// <summary>Echo buses: delay in steps and feedback. A bus repeats on the left, then the right.</summary>
    private static readonly (int Steps, float Feedback)[] EchoBuses = { (3, 0.32f), (6, 0.4f) };

    /// <summary>A sound laid into the loop: from frame <see cref="At"/> (wrapping), at these channel gains.</summary>
    private readonly record struct Placement(float[] Sound, int At, float Left, float Right, bool Ducked, int Bus, float Send);

    public static AudioClip Build(string name)
    {
        int frames = new StepSequencer(MusicScore.Tempo, MusicScore.Bars).FrameCount;
        var parts = Parts();
        DrumKit kit = null!;
        Dictionary<(int, string), float[]> bars = null!;
        Parallel.Invoke(() => bars = RenderBars(parts), () => kit = DrumKit.Make());

        var placements = new List<Placement>();
        var kicks = PlaceDrums(placements, kit, frames);
        PlaceParts(placements, parts, bars);
        var riser = Riser();
        placements.Add(new(riser, AtStep(24 * MusicScore.StepsPerBar), 0.17f, 0, false, -1, 0));
        placements.Add(new(riser, AtStep(24 * MusicScore.StepsPerBar) + Frames(0.008), 0, 0.17f, false, -1, 0));
        var duck = DuckCurve(frames, kicks);

        var mix = new float[frames * 2];
        var sends = new float[EchoBuses.Length][];
        for (int b = 0; b < sends.Length; b++) sends[b] = new float[frames];
        // Mixed in slices side by side; within a slice the placements add in a fixed order, so the result
        // is the same however the slices are scheduled.
        Parallel.For(0, SliceCount(frames), c => MixSlice(mix, sends, placements, duck, c * Slice, Math.Min(frames, (c + 1) * Slice)));

        var echoes = new float[EchoBuses.Length * 2][];
        Parallel.For(0, echoes.Length, e =>
        {
            var (steps, feedback) = EchoBuses[e / 2];
            int delay = AtStep(steps) * (1 + e % 2);
            echoes[e] = LoopEcho(sends[e / 2], delay, e % 2 == 0 ? feedback : feedback * 0.8f);
        });
        Parallel.For(0, SliceCount(frames), c =>
        {
            int from = c * Slice, to = Math.Min(frames, from + Slice);
            for (int e = 0; e < echoes.Length; e++)
            {
                var w = echoes[e];
                int side = e % 2; // left first, then right
                float g = side == 0 ? 1f : 0.8f;
                for (int k = from; k < to; k++) mix[2 * k + side] += w[k] * g;
            }
        });
        return FinishLoop(name, mix, 2, 0.85f);
    }

    private static Part[] Parts()
    {
        var bass = new Instrument { Wave = Waveform.Saw, Volume = 0.5f, Envelope = new(0.004f, 0.12f, 0.6f, 0.05f), LowPassHz = 650 };
        var sub = new Instrument { Wave = Waveform.Sine, Volume = 0.5f, Envelope = new(0.004f, 0.1f, 0.8f, 0.05f) };
        var pad = new Instrument { Wave = Waveform.Saw, Volume = 0.3f, Envelope = new(0.09f, 0.4f, 0.7f, 0.35f), LowPassHz = 1400 };
        var padAir = new Instrument { Wave = Waveform.Triangle, Volume = 0.3f, Envelope = new(0.15f, 0.5f, 0.6f, 0.4f), VibratoRate = 0.7f, VibratoDepth = 0.08f };
        var lead = new Instrument { Wave = Waveform.Saw, Volume = 0.5f, Envelope = new(0.006f, 0.15f, 0.65f, 0.09f), LowPassHz = 3000, VibratoRate = 5.5f, VibratoDepth = 0.12f };
        var leadBody = new Instrument { Wave = Waveform.Square, Duty = 0.3f, Volume = 0.5f, Envelope = new(0.006f, 0.2f, 0.5f, 0.08f), LowPassHz = 1800 };
        var pluck = new Instrument { Wave = Waveform.Square, Duty = 0.25f, Volume = 0.5f, Envelope = new(0.002f, 0.16f, 0.1f, 0.05f), LowPassHz = 1600 };
        var arp = new Instrument { Wave = Waveform.Square, Duty = 0.25f, Volume = 0.5f, Envelope = new(0.002f, 0.08f, 0f, 0.03f), LowPassHz = 2800 };
        var arpSoft = new Instrument { Wave = Waveform.Triangle, Volume = 0.5f, Envelope = new(0.002f, 0.1f, 0f, 0.03f) };
        var bell = new Instrument { Wave = Waveform.Triangle, Volume = 0.5f, Envelope = new(0.003f, 0.7f, 0f, 0.3f), VibratoRate = 4.5f, VibratoDepth = 0.06f };

        return new Part[]
        {
            new(bass, MusicScore.Bass(), 0.55f, 0),
            new(sub, MusicScore.Sub(), 0.45f, 0),
            new(pad, MusicScore.Pad(), 0.2f, -0.1f, WidthMs: 14),
            new(padAir, MusicScore.PadHigh(), 0.09f, 0.1f, WidthMs: 9),
            new(lead, MusicScore.Lead(), 0.3f, 0, Ducked: false, EchoBus: 0, EchoSend: 0.25f),
            new(leadBody, MusicScore.Lead(), 0.12f, 0, Ducked: false),
            new(pluck, MusicScore.LeadShadow(), 0.16f, 0.2f),
            new(arp, MusicScore.Arp(MusicScore.Section.Break, MusicScore.Section.Build), 0.16f, -0.2f, EchoBus: 0, EchoSend: 0.45f),
            new(arpSoft, MusicScore.Arp(MusicScore.Section.Intro, MusicScore.Section.B, MusicScore.Section.A2), 0.11f, 0.25f, EchoBus: 0, EchoSend: 0.4f),
            new(bell, MusicScore.Bell(), 0.3f, 0, Ducked: false, EchoBus: 1, EchoSend: 0.5f),
        };
    }

    /// <summary>
    /// Every distinct bar of every part, rendered as two bars (the second silent, to catch the release).
    /// No note is held across a bar line, so laying these end to end sounds like one long render.
    /// </summary>
    private static Dictionary<(int, string), float[]> RenderBars(Part[] parts)
    {
        var jobs = new List<(int Part, string Steps)>();
        var seen = new HashSet<(int, string)>();
        for (int i = 0; i < parts.Length; i++)
            foreach (var steps in parts[i].Bars)
                if (steps != null && seen.Add((i, steps))) jobs.Add((i, steps));

        string silentBar = " |" + string.Concat(Enumerable.Repeat(" .", MusicScore.StepsPerBar));
        var rendered = new float[jobs.Count][];
        Parallel.For(0, jobs.Count, j =>
        {
            var (part, steps) = jobs[j];
            var seq = new StepSequencer(MusicScore.Tempo, bars: 2);
            seq.AddTrack(parts[part].Instrument, steps + silentBar);
            rendered[j] = seq.Render("bar").Samples;
        });
        var byKey = new Dictionary<(int, string), float[]>();
        for (int j = 0; j < jobs.Count; j++) byKey[jobs[j]] = rendered[j];
        return byKey;
    }

    private static void PlaceParts(List<Placement> placements, Part[] parts, Dictionary<(int, string), float[]> rendered)
    {
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            float l = p.Gain * (1 - MathF.Max(0, p.Pan)), r = p.Gain * (1 + MathF.Min(0, p.Pan));
            int width = Frames(p.WidthMs / 1000);
            for (int b = 0; b < p.Bars.Length; b++)
            {
                if (p.Bars[b] is not { } steps) continue;
                var sound = rendered[(i, steps)];
                int at = AtStep(b * MusicScore.StepsPerBar);
                if (p.WidthMs > 0)
                {
                    // The right side a few milliseconds late spreads the part out.
                    placements.Add(new(sound, at, l, 0, p.Ducked, p.EchoBus, p.Gain * p.EchoSend));
                    placements.Add(new(sound, at + width, 0, r, p.Ducked, -1, 0));
                }
                else placements.Add(new(sound, at, l, r, p.Ducked, p.EchoBus, p.Gain * p.EchoSend));
            }
        }
    }

    /// <summary>Lays the drum hits; returns the frames the kicks start at.</summary>
    private static List<int> PlaceDrums(List<Placement> placements, DrumKit kit, int frames)
    {
        void Lay(MusicScore.DrumLine[] lines, float[] hit, float gain, float pan, Func<int, float>? levelAt = null, List<int>? starts = null)
        {
            foreach (var line in lines)
                foreach (var (step, level) in DrumKit.Hits(line.Pattern, line.FromBar, line.Bars, gain, levelAt is null ? null : i => levelAt(line.FromBar * MusicScore.StepsPerBar + i)))
                {
                    int at = AtStep(step) % frames;
                    placements.Add(new(hit, at, level * (1 - MathF.Max(0, pan)), level * (1 + MathF.Min(0, pan)), false, -1, 0));
                    starts?.Add(at);
                }
        }

        var kicks = new List<int>();
        Lay(MusicScore.Kick, kit.Kick, 0.9f, 0, starts: kicks);
        Lay(MusicScore.Clap, kit.Clap, 0.42f, 0);
        Lay(MusicScore.Clap, kit.Snare, 0.3f, 0);
        // The build's roll swells from soft to full over its four bars.
        Lay(MusicScore.Roll, kit.Snare, 0.34f, 0, step => 0.3f + 0.7f * (step - 24 * MusicScore.StepsPerBar) / 64f);
        // A tiny seeded spread of level so the sixteenths breathe.
        var rng = new Random(21);
        var jitter = new float[64];
        for (int i = 0; i < jitter.Length; i++) jitter[i] = 0.85f + 0.3f * (float)rng.NextDouble();
        Lay(MusicScore.ClosedHat, kit.ClosedHat, 0.16f, 0.35f, step => jitter[step % 64]);
        Lay(MusicScore.OpenHat, kit.OpenHat, 0.13f, -0.35f);
        Lay(MusicScore.Crash, kit.Crash, 0.22f, -0.25f);
        kicks.Sort();
        return kicks;
    }

    private static void MixSlice(float[] mix, float[][] sends, List<Placement> placements, float[] duck, int from, int to)
    {
        int n = duck.Length;
        foreach (var p in placements)
        {
            // A placement covers [At, At + length), wrapping; it meets this slice at most twice.
            int len = p.Sound.Length;
            for (int shift = 0; shift <= n; shift += n)
            {
                int start = Math.Max(from, p.At - shift), end = Math.Min(to, p.At - shift + len);
                if (start >= end) continue;
                var sound = p.Sound;
                var send = p.Bus >= 0 ? sends[p.Bus] : null;
                int offset = p.At - shift;
                for (int k = start; k < end; k++)
                {
                    float x = sound[k - offset];
                    if (p.Ducked) x *= duck[k];
                    mix[2 * k] += x * p.Left;
                    mix[2 * k + 1] += x * p.Right;
                    if (send != null) send[k] += x * p.Send;
                }
            }
        }
    }

    private static int AtStep(int step) => (int)Math.Round(step * StepSeconds * Rate);
    private static int SliceCount(int frames) => (frames + Slice - 1) / Slice;

    /// <summary>Noise through a band climbing over the build's four bars, cut as the theme returns.</summary>
    private static float[] Riser()
    {
        var s = Sweep(Noise(31, 4 * MusicScore.StepsPerBar * StepSeconds), Path(350, 7000), 2.5, Pass.Band);
        for (int k = 0; k < s.Length; k++)
        {
            double u = k / (double)s.Length;
            s[k] *= (float)(u * u);
        }
        Fade(s, 0.2, 0.03);
        return s;
    }

    /// <summary>Level under the kick: dips on each hit and recovers, the pumping of a side-chained mix.</summary>
    private static float[] DuckCurve(int frames, List<int> kicks)
    {
        var g = new float[frames];
        Array.Fill(g, 1f);
        int recover = Frames(0.16);
        var dip = new float[recover];
        for (int k = 0; k < recover; k++)
        {
            double u = 1 - k / (double)recover;
            dip[k] = (float)(1 - 0.45 * u * u);
        }
        foreach (int at in kicks)
        {
            for (int k = 0; k < recover; k++)
            {
                int i = at + k;
                if (i >= frames) i -= frames;
                g[i] = MathF.Min(g[i], dip[k]);
            }
        }
        return g;
    }

    /// <summary>Repeats of a loop every <paramref name="delay"/> frames, each <paramref name="feedback"/> times
    /// the last, wrapping around the loop (two passes so the start hears the end's repeats), softened.</summary>
    private static float[] LoopEcho(float[] s, int delay, float feedback)
    {
        int n = s.Length;
        var w = new float[n];
        for (int pass = 0; pass < 2; pass++)
            for (int k = 0; k < n; k++)
            {
                int back = k - delay;
                if (back < 0) back += n;
                w[k] = s[back] + feedback * w[back];
            }
        LoopLowPassInPlace(w, 4500);
        return w;
    }
}
