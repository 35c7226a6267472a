namespace Zorvek.Engine.Replay;

/// <summary>
/// The frames of a replay as bytes: each frame says only what changed from the frame before it, and
/// a run of frames in which nothing changed is one count.
/// <code>
/// 0x00 n          n + 1 frames like the last: the same frame time, the held keys, sticks, pointer
///                 and window carried over, no edge, no touch, nothing typed
/// flags …         one frame; each flag bit says a part follows, in this order:
///   0x01 time     a number k: k = 0 then the frame time's four bytes (a float), else the time is
///                 (k − 1) / 1440 s exactly (the window's grid: 24 at 60 a second, 10 at 144)
///   0x02 keys     a count, then per key its index and its held/pressed/released bits
///   0x04 buttons  the same for the gamepad's buttons
///   0x08 sticks   a mask byte, then each marked axis as a float
///   0x10 pointer  the mouse's x and y (floats, screen pixels) and its held/pressed/released bits
///   0x20 touches  a count, then per touch its finger, phase, x and y
///   0x40 typing   a count, then each character as a number
///   0x80 window   focus/minimised/full-screen bits, then the width and height in pixels
/// </code>
/// A flag is set only where the frame differs from what the frame before it carries over, so a
/// frame where one key goes down costs four bytes and a steady stretch costs two.
/// </summary>
internal static class FrameCodec
{
    /// <summary>Frame times lie on a grid of this many steps a second when they can.</summary>
    public const int TimeGrid = Hosting.FrameTimeGrid.StepsPerSecond;
    private const byte TimeBit = 0x01, KeysBit = 0x02, ButtonsBit = 0x04, AxesBit = 0x08, MouseBit = 0x10, TouchBit = 0x20, TypedBit = 0x40, WindowBit = 0x80;

    /// <summary>The grid step a frame time lies on exactly, or −1.</summary>
    public static int GridSteps(float seconds)
    {
        if (!(seconds >= 0f && seconds <= 1f)) return -1;
        int k = (int)Math.Round(seconds * TimeGrid);
        return BitConverter.SingleToUInt32Bits(GridSeconds(k)) == BitConverter.SingleToUInt32Bits(seconds) ? k : -1;
    }

    public static float GridSeconds(int steps) => Hosting.FrameTimeGrid.Seconds(steps);

    /// <summary>Writes frames one after another, holding back a steady stretch until it ends.</summary>
    public sealed class Writer(ByteWriter output)
    {
        private readonly FrameInput _carried = new();
        private float _lastDelta = float.NaN;
        private int _steady;

        public int Frames { get; private set; }

        public void Reset()
        {
            _carried.CarryFrom(new FrameInput());
            _lastDelta = float.NaN;
            _steady = 0;
            Frames = 0;
        }

        public void Write(FrameInput f, float delta)
        {
            Frames++;
            int flags = 0;
            if (BitConverter.SingleToUInt32Bits(delta) != BitConverter.SingleToUInt32Bits(_lastDelta)) flags |= TimeBit;
            if (!Same(f.Keys, _carried.Keys)) flags |= KeysBit;
            if (!Same(f.Buttons, _carried.Buttons)) flags |= ButtonsBit;
            if (AxesMask(f) != 0) flags |= AxesBit;
            if (f.MouseFlags != _carried.MouseFlags || !Same(f.Mouse.X, _carried.Mouse.X) || !Same(f.Mouse.Y, _carried.Mouse.Y)) flags |= MouseBit;
            if (f.TouchCount > 0) flags |= TouchBit;
            if (f.TypedCount > 0) flags |= TypedBit;
            if (f.HostFlags != _carried.HostFlags || f.ScreenWidth != _carried.ScreenWidth || f.ScreenHeight != _carried.ScreenHeight) flags |= WindowBit;
            if (flags == 0) { _steady++; _carried.CarryFrom(f); return; }
            Flush();
            output.Byte((byte)flags);
            if ((flags & TimeBit) != 0)
            {
                int k = GridSteps(delta);
                if (k >= 0) output.VarUInt((uint)k + 1);
                else { output.VarUInt(0); output.Float(delta); }
                _lastDelta = delta;
            }
            if ((flags & KeysBit) != 0) Changes(f.Keys, _carried.Keys);
            if ((flags & ButtonsBit) != 0) Changes(f.Buttons, _carried.Buttons);
            if ((flags & AxesBit) != 0)
            {
                int mask = AxesMask(f);
                output.Byte((byte)mask);
                for (int a = 0; a < f.Axes.Length; a++) if ((mask & (1 << a)) != 0) output.Float(f.Axes[a]);
            }
            if ((flags & MouseBit) != 0) { output.Float(f.Mouse.X); output.Float(f.Mouse.Y); output.Byte(f.MouseFlags); }
            if ((flags & TouchBit) != 0)
            {
                output.VarUInt((uint)f.TouchCount);
                for (int i = 0; i < f.TouchCount; i++)
                {
                    var t = f.Touches[i];
                    output.VarInt(t.FingerId);
                    output.Byte((byte)t.Phase);
                    output.Float(t.Position.X);
                    output.Float(t.Position.Y);
                }
            }
            if ((flags & TypedBit) != 0)
            {
                output.VarUInt((uint)f.TypedCount);
                for (int i = 0; i < f.TypedCount; i++) output.VarUInt(f.Typed[i]);
            }
            if ((flags & WindowBit) != 0)
            {
                output.Byte(f.HostFlags);
                output.VarUInt((uint)f.ScreenWidth);
                output.VarUInt((uint)f.ScreenHeight);
            }
            _carried.CarryFrom(f);
        }

        /// <summary>Writes out a steady stretch still held back (at the end of the frames).</summary>
        public void Flush()
        {
            WriteHeld(output);
            _steady = 0;
        }

        /// <summary>Writes the steady stretch still held back to <paramref name="copy"/>, holding it
        /// back still: a copy of the frames so far ends as <see cref="Flush"/> would end them.</summary>
        public void WriteHeld(ByteWriter copy)
        {
            if (_steady == 0) return;
            copy.Byte(0);
            copy.VarUInt((uint)(_steady - 1));
        }

        private int AxesMask(FrameInput f)
        {
            int mask = 0;
            for (int a = 0; a < f.Axes.Length; a++) if (!Same(f.Axes[a], _carried.Axes[a])) mask |= 1 << a;
            return mask;
        }

        private void Changes(byte[] now, byte[] carried)
        {
            int n = 0;
            for (int i = 0; i < now.Length; i++) if (now[i] != carried[i]) n++;
            output.VarUInt((uint)n);
            for (int i = 0; i < now.Length; i++)
                if (now[i] != carried[i]) { output.Byte((byte)i); output.Byte(now[i]); }
        }

        private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

        private static bool Same(byte[] a, byte[] b) => a.AsSpan().SequenceEqual(b);
    }

    /// <summary>Reads frames back in order into one <see cref="FrameInput"/>; a frame that does not
    /// parse is a <see cref="ReplayFormatException"/> naming it.</summary>
    public sealed class Reader(byte[] frames)
    {
        private readonly FrameInput _carried = new();
        private int _position;
        private int _steadyLeft;
        private float _delta = float.NaN;

        public FrameInput Current { get; } = new();
        public float Delta => _delta;
        public int Frame { get; private set; }
        public bool AtEnd => _steadyLeft == 0 && _position >= frames.Length;

        public bool Next()
        {
            if (AtEnd) return false;
            Frame++;
            if (_steadyLeft > 0)
            {
                _steadyLeft--;
                _carried.CarryFrom(Current);
                Current.CopyFrom(_carried);
                return true;
            }
            var r = new ByteReader(frames.AsSpan(_position), $"frame {Frame}");
            try { Read(ref r); }
            finally { _position += r.Position; }
            return true;
        }

        private void Read(ref ByteReader r)
        {
            _carried.CarryFrom(Current);
            Current.CopyFrom(_carried);
            int flags = r.Byte();
            if (flags == 0)
            {
                _steadyLeft = r.Count(int.MaxValue - 1, "steady frames");
                if (float.IsNaN(_delta)) throw new ReplayFormatException($"frame {Frame} repeats a frame time never given");
                return;
            }
            if ((flags & TimeBit) != 0)
            {
                uint k = r.VarUInt();
                _delta = k == 0 ? r.Float() : k - 1 <= TimeGrid ? GridSeconds((int)k - 1) : throw new ReplayFormatException($"frame {Frame} has a frame time of {k - 1} steps, more than a second");
                if (!(_delta >= 0f && _delta <= 1f)) throw new ReplayFormatException($"frame {Frame} has the frame time {_delta}");
            }
            else if (float.IsNaN(_delta)) throw new ReplayFormatException($"frame {Frame} has no frame time");
            if ((flags & KeysBit) != 0) ReadChanges(ref r, Current.Keys, "keys");
            if ((flags & ButtonsBit) != 0) ReadChanges(ref r, Current.Buttons, "buttons");
            if ((flags & AxesBit) != 0)
            {
                int mask = r.Byte();
                if (mask >> Current.Axes.Length != 0) throw new ReplayFormatException($"frame {Frame} names a stick that does not exist");
                for (int a = 0; a < Current.Axes.Length; a++) if ((mask & (1 << a)) != 0) Current.Axes[a] = Finite(r.Float(), "stick");
            }
            if ((flags & MouseBit) != 0)
            {
                Current.Mouse = new System.Numerics.Vector2(Finite(r.Float(), "pointer"), Finite(r.Float(), "pointer"));
                Current.MouseFlags = Bits(r.Byte(), "pointer");
            }
            if ((flags & TouchBit) != 0)
            {
                Current.TouchCount = r.Count(FrameInput.MaxTouches, "touches");
                for (int i = 0; i < Current.TouchCount; i++)
                {
                    int finger = r.VarInt();
                    int phase = r.Byte();
                    if (phase > (int)TouchPhase.Canceled) throw new ReplayFormatException($"frame {Frame} has a touch in an unknown phase");
                    Current.Touches[i] = new Touch { FingerId = finger, Phase = (TouchPhase)phase, Position = new System.Numerics.Vector2(Finite(r.Float(), "touch"), Finite(r.Float(), "touch")) };
                }
            }
            if ((flags & TypedBit) != 0)
            {
                int n = r.Count(FrameInput.MaxTyped, "typed characters");
                if (Current.Typed.Length < n) Current.Typed = new char[n];
                for (int i = 0; i < n; i++)
                {
                    uint c = r.VarUInt();
                    if (c > char.MaxValue) throw new ReplayFormatException($"frame {Frame} types a character out of range");
                    Current.Typed[i] = (char)c;
                }
                Current.TypedCount = n;
            }
            if ((flags & WindowBit) != 0)
            {
                Current.HostFlags = r.Byte();
                if (Current.HostFlags > 7) throw new ReplayFormatException($"frame {Frame} has unknown window flags");
                Current.ScreenWidth = r.Count(65536, "pixels of width");
                Current.ScreenHeight = r.Count(65536, "pixels of height");
                if (Current.ScreenWidth == 0 || Current.ScreenHeight == 0) throw new ReplayFormatException($"frame {Frame} has a window of no size");
            }
        }

        private void ReadChanges(ref ByteReader r, byte[] into, string of)
        {
            int n = r.Count(into.Length, of);
            for (int i = 0; i < n; i++)
            {
                int index = r.Byte();
                if (index >= into.Length) throw new ReplayFormatException($"frame {Frame} names {of[..^1]} {index}, which does not exist");
                into[index] = Bits(r.Byte(), of);
            }
        }

        private byte Bits(byte b, string of) => b <= 7 ? b : throw new ReplayFormatException($"frame {Frame} has unknown {of} flags");
        private float Finite(float f, string of) => float.IsFinite(f) ? f : throw new ReplayFormatException($"frame {Frame} has a {of} position that is not a number");
    }
}
