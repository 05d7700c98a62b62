using Wheelhouse.Vehicle;

namespace Wheelhouse.Game.Replay;

/// <summary>
/// The steps and the ghost track as they go into a recording's compressed body; the steps
/// exactly. Each input channel on its own: how many steps it held its value, then each new value as the
/// change of its bits from the one before, the changes' lowest bytes together, then their next
/// bytes and so on. A driver's input is mostly held values and small moves, so the high bytes
/// are nearly all the same and the compressor takes them to almost nothing; the noise of a
/// wheel held near straight stays in the low bytes, side by side. The ghost track is kept to
/// the millimetre.
/// </summary>
internal static class TapeCodec
{
    private const int Channels = 4;

    public static void WriteSteps(BinaryWriter w, IReadOnlyList<TapeStep> steps)
    {
        w.Write(steps.Count);
        var bits = new int[steps.Count];
        var changes = new List<int>(steps.Count);
        for (int c = 0; c < Channels; c++)
        {
            for (int i = 0; i < steps.Count; i++) bits[i] = Bits(steps[i], c);
            WriteChannel(w, bits, changes);
        }
        // The key actions: a value and how many steps more it lasts.
        int k = 0;
        while (k < steps.Count)
        {
            var a = steps[k].Actions;
            int run = 1;
            while (k + run < steps.Count && steps[k + run].Actions == a) run++;
            w.Write((byte)a);
            w.Write7BitEncodedInt(run - 1);
            k += run;
        }
    }

    /// <summary>The frames' real times as one channel: a steady rate costs next to nothing, a window's uneven frames their low bits.</summary>
    public static void WriteFrames(BinaryWriter w, IReadOnlyList<float> frames)
    {
        w.Write(frames.Count);
        var bits = new int[frames.Count];
        for (int i = 0; i < frames.Count; i++) bits[i] = BitConverter.SingleToInt32Bits(frames[i]);
        WriteChannel(w, bits, new List<int>(frames.Count));
    }

    public static List<float> ReadFrames(BinaryReader r)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > 10_000_000) throw new ReplayRefusedException("it is damaged: its frame count does not read");
        var bits = ReadChannel(r, count);
        var frames = new List<float>(count);
        foreach (int b in bits)
        {
            float f = Float(b);
            if (!(f >= 0f && f < 10f)) throw new ReplayRefusedException("it is damaged: a frame's time does not read");
            frames.Add(f);
        }
        return frames;
    }

    // How many steps each value was held, then the changes of the bits in byte planes.
    private static void WriteChannel(BinaryWriter w, int[] bits, List<int> changes)
    {
        changes.Clear();
        int last = 0;
        foreach (int v in bits)
        {
            if (v != last) changes.Add(unchecked(v - last));
            last = v;
        }
        w.Write(changes.Count);
        last = 0;
        int held = 0;
        foreach (int v in bits)
        {
            if (v == last) { held++; continue; }
            w.Write7BitEncodedInt(held);
            held = 0;
            last = v;
        }
        w.Write7BitEncodedInt(held);
        WritePlanes(w, changes);
    }

    private static int[] ReadChannel(BinaryReader r, int count)
    {
        int changes = r.ReadInt32();
        if (changes < 0 || changes > count) throw new ReplayRefusedException("it is damaged: its steps do not read");
        var channel = new int[count];
        var at = new int[changes];
        int filled = 0;
        for (int j = 0; j <= changes; j++)
        {
            int held = r.Read7BitEncodedInt();
            if (held < 0 || held > count - filled - (j < changes ? 1 : 0)) throw new ReplayRefusedException("it is damaged: its steps run past their count");
            filled += held;
            if (j < changes) at[j] = filled++;
        }
        if (filled != count) throw new ReplayRefusedException("it is damaged: its steps do not add up");
        var deltas = ReadPlanes(r, changes);
        int last = 0, next = 0;
        for (int i = 0; i < count; i++)
        {
            if (next < changes && at[next] == i) last = unchecked(last + deltas[next++]);
            channel[i] = last;
        }
        return channel;
    }

    public static List<TapeStep> ReadSteps(BinaryReader r)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > 10_000_000) throw new ReplayRefusedException("it is damaged: its step count does not read");
        var bits = new int[Channels][];
        for (int c = 0; c < Channels; c++) bits[c] = ReadChannel(r, count);
        var steps = new List<TapeStep>(count);
        while (steps.Count < count)
        {
            var a = (DriverActions)r.ReadByte();
            int run = r.Read7BitEncodedInt() + 1;
            if (run < 1 || run > count - steps.Count) throw new ReplayRefusedException("it is damaged: its key actions run past their steps");
            for (int n = 0; n < run; n++)
            {
                int i = steps.Count;
                steps.Add(new TapeStep(Float(bits[0][i]), Float(bits[1][i]), Float(bits[2][i]), Float(bits[3][i]), a));
            }
        }
        return steps;
    }

    // The ghost only shows where the car was: its track is kept to the millimetre and the
    // hundredth of a degree, each pose as the change from the one before.
    private const float TrackUnitsPerMetre = 1000f, TrackUnitsPerDegree = 100f;

    public static void WriteTrack(BinaryWriter w, IReadOnlyList<GhostPose> track)
    {
        w.Write(track.Count);
        var changes = new List<int>(track.Count);
        for (int c = 0; c < Channels; c++)
        {
            changes.Clear();
            int last = 0;
            foreach (var p in track)
            {
                int v = Units(p, c);
                changes.Add(unchecked(v - last));
                last = v;
            }
            WritePlanes(w, changes);
        }
    }

    public static List<GhostPose> ReadTrack(BinaryReader r, int steps)
    {
        int count = r.ReadInt32();
        if (count < 0 || count > steps / GhostPose.EverySteps + 1) throw new ReplayRefusedException("it is damaged: its track does not read");
        var values = new int[Channels][];
        for (int c = 0; c < Channels; c++)
        {
            var deltas = ReadPlanes(r, count);
            int last = 0;
            for (int i = 0; i < count; i++) deltas[i] = last = unchecked(last + deltas[i]);
            values[c] = deltas;
        }
        var track = new List<GhostPose>(count);
        for (int i = 0; i < count; i++)
            track.Add(new GhostPose(values[0][i] / TrackUnitsPerMetre, values[1][i] / TrackUnitsPerMetre, values[2][i] / TrackUnitsPerMetre, values[3][i] / TrackUnitsPerDegree));
        return track;
    }

    private static int Units(in GhostPose p, int channel)
    {
        float v = channel switch { 0 => p.X * TrackUnitsPerMetre, 1 => p.Y * TrackUnitsPerMetre, 2 => p.Z * TrackUnitsPerMetre, _ => p.Yaw * TrackUnitsPerDegree };
        // A place no car reaches (a broken pose) is kept at the edge rather than wrapped.
        return float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v), int.MinValue / 2, int.MaxValue / 2) : 0;
    }

    private static void WritePlanes(BinaryWriter w, List<int> values)
    {
        for (int b = 0; b < 4; b++)
            foreach (int v in values) w.Write((byte)(v >> (8 * b)));
    }

    private static int[] ReadPlanes(BinaryReader r, int count)
    {
        var values = new int[count];
        for (int b = 0; b < 4; b++)
        {
            var plane = r.ReadBytes(count);
            if (plane.Length != count) throw new EndOfStreamException();
            for (int i = 0; i < count; i++) values[i] |= plane[i] << (8 * b);
        }
        return values;
    }

    private static int Bits(in TapeStep s, int channel) => BitConverter.SingleToInt32Bits(channel switch
    {
        0 => s.Throttle,
        1 => s.Brake,
        2 => s.Handbrake,
        _ => s.Steer,
    });

    private static float Float(int bits) => BitConverter.Int32BitsToSingle(bits);
}
