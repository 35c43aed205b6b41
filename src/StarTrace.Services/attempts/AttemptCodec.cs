/*
 * Turns the record of one level into the bytes of its file and back. Encode writes the header, the
 * figure block and one block per attempt; Decode walks the same layout, checks each payload's
 * checksum and only then hands it to DecodeFigure or DecodeAttempt. Fields carry no names or tags,
 * so each encoder and its decoder must handle the same fields in the same order. A FormatException
 * is how the reading code gives up on a block, and Decode turns it into an entry in the caller's
 * RecordDamage. No state is kept between calls.
 */
using System.Numerics;

namespace StarTrace.Services.Attempts;

/// <summary>
/// The bytes of one level's record file: a header, then blocks (the figure, then attempts oldest first), each
/// with its length and checksum, so one damaged block is skipped and the others still read. Positions are kept
/// to a hundredth of a world unit and times to the millisecond; a stroke's points after the first are stored as
/// small differences, a few bytes a point.
/// </summary>
public static class AttemptCodec
{
    private static ReadOnlySpan<byte> Magic => "STRC"u8;
    /// <summary>
    /// Decode turns away a file with any other value here before looking at its blocks.
    /// </summary>
    private const byte Version = 1;
    private const byte FigureBlock = 1;
    private const byte AttemptBlock = 2;

    /// <summary>
    /// The units are not stored in the file, so changing either would rescale every record already
    /// written.
    /// </summary>
    private const float PositionUnit = 0.01f;
    private const float TimeUnit = 0.001f;

    // Bounds a damaged count cannot get past.
    private const int MaxStrokes = 4096;
    private const int MaxPointsPerStroke = 1 << 16;
    private const int MaxDots = 4096;
    private const int MaxBlockBytes = 4 << 20;

    /// <summary>
    /// Attempts come back in the order they are written, since Decode appends each one as it meets
    /// it.
    /// </summary>
    public static byte[] Encode(LevelAttempts record)
    {
        var file = new ByteSink();
        file.Bytes(Magic);
        file.Byte(Version);
        WriteBlock(file, FigureBlock, EncodeFigure(record.Figure));
        foreach (var a in record.Attempts) WriteBlock(file, AttemptBlock, EncodeAttempt(a));
        return file.ToArray();
    }

    /// <summary>
    /// Reads what can be read. Each block that cannot is skipped and counted in <paramref name="damage"/>;
    /// a header that is not ours gives an empty record with one problem.
    /// </summary>
    public static LevelAttempts Decode(ReadOnlySpan<byte> bytes, RecordDamage damage)
    {
        var record = new LevelAttempts();
        // The length test comes first so that the slice cannot run past the end. A file of only
        // the header passes, and gives an empty record with no damage.
        if (bytes.Length < Magic.Length + 1 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            damage.Add("it is not an attempt record file");
            return record;
        }
        if (bytes[Magic.Length] != Version)
        {
            damage.Add($"its version {bytes[Magic.Length]} is not known");
            return record;
        }

        var src = new ByteSource(bytes[(Magic.Length + 1)..]);
        int index = 0;
        while (src.Remaining > 0)
        {
            // Blocks are numbered from 1 in the damage report, the figure that Encode writes first
            // being block 1.
            index++;
            byte kind;
            ReadOnlySpan<byte> payload;
            try
            {
                kind = src.Byte();
                int length = src.Count(MaxBlockBytes);
                payload = src.Take(length);
                // Payload and checksum are both consumed before the comparison, so after a
                // mismatch the reader already stands at the next block and the loop can go on.
                if (src.UInt32() != Checksum(payload)) { damage.Add(index, "does not match its checksum"); continue; }
            }
            catch (FormatException e)
            {
                // Without a sound length the blocks after this one cannot be found.
                damage.Add(index, $"and what follows cannot be read ({e.Message})");
                break;
            }

            try
            {
                switch (kind)
                {
                    // The figure is assigned, and an attempt added, only once its decoder has
                    // returned, so a block that fails halfway leaves nothing partial in the
                    // record.
                    case FigureBlock: record.Figure = DecodeFigure(payload); break;
                    case AttemptBlock: record.Attempts.Add(DecodeAttempt(payload)); break;
                    default: damage.Add(index, "is of an unknown kind"); break;
                }
            }
            catch (FormatException e)
            {
                // No break is needed here: the decoder worked on its own slice, and src is already
                // past this block.
                damage.Add(index, $"cannot be read ({e.Message})");
            }
        }
        return record;
    }

    private static void WriteBlock(ByteSink file, byte kind, byte[] payload)
    {
        file.Byte(kind);
        file.VarUInt((ulong)payload.Length);
        file.Bytes(payload);
        file.UInt32(Checksum(payload));
    }

    /// <summary>FNV-1a over the payload: enough to tell a torn or flipped block from a sound one.</summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        // The product is meant to wrap at 32 bits; in a checked context it would throw instead.
        foreach (var b in bytes) h = (h ^ b) * 16777619;
        return h;
    }

    // ---- figure ------------------------------------------------------------------------

    private static byte[] EncodeFigure(FigureOutline figure)
    {
        var s = new ByteSink();
        s.VarUInt((ulong)figure.Strokes.Count);
        foreach (var stroke in figure.Strokes)
        {
            s.VarUInt((ulong)stroke.Length);
            foreach (var p in stroke) WritePosition(s, p);
        }
        s.VarUInt((ulong)figure.Dots.Count);
        foreach (var d in figure.Dots) WritePosition(s, d);
        // Kept since the level judges strokes by their start; a figure block that ends before it reads with none.
        s.VarUInt((ulong)figure.StrokeStarts.Count);
        // A negative number cast to ulong would become enormous, so it is written as 0.
        foreach (int start in figure.StrokeStarts) s.VarUInt((ulong)Math.Max(0, start));
        s.VarUInt((ulong)figure.DotReach.Count);
        foreach (float reach in figure.DotReach) s.VarUInt((ulong)Math.Max(0, ToUnits(reach, PositionUnit)));
        s.VarUInt((ulong)figure.Zones.Count);
        foreach (var zone in figure.Zones)
        {
            s.VarUInt((ulong)zone.Length);
            foreach (var p in zone) WritePosition(s, p);
        }
        return s.ToArray();
    }

    private static FigureOutline DecodeFigure(ReadOnlySpan<byte> payload)
    {
        var src = new ByteSource(payload);
        var figure = new FigureOutline();
        int strokes = src.Count(MaxStrokes);
        for (int i = 0; i < strokes; i++)
        {
            var points = new Vector2[src.Count(MaxPointsPerStroke)];
            for (int k = 0; k < points.Length; k++) points[k] = ReadPosition(ref src);
            figure.Strokes.Add(points);
        }
        int dots = src.Count(MaxDots);
        for (int i = 0; i < dots; i++) figure.Dots.Add(ReadPosition(ref src));
        // A payload may end right after the dots, leaving starts, reaches and zones empty. If
        // anything follows, all three counts must be present, even when they are 0.
        if (src.Remaining == 0) return figure;

        int starts = src.Count(MaxStrokes);
        for (int i = 0; i < starts; i++) figure.StrokeStarts.Add(src.Count(MaxDots));
        int reaches = src.Count(MaxDots);
        for (int i = 0; i < reaches; i++) figure.DotReach.Add((long)src.VarUInt() * PositionUnit);
        int zones = src.Count(MaxStrokes);
        for (int i = 0; i < zones; i++)
        {
            var outline = new Vector2[src.Count(MaxPointsPerStroke)];
            for (int k = 0; k < outline.Length; k++) outline[k] = ReadPosition(ref src);
            figure.Zones.Add(outline);
        }
        // Leftover bytes mean the payload does not have this layout, so the whole figure is
        // rejected rather than half trusted.
        if (src.Remaining != 0) throw new FormatException("it has bytes left over");
        return figure;
    }

    // ---- attempt -----------------------------------------------------------------------

    private static byte[] EncodeAttempt(Attempt a)
    {
        var s = new ByteSink();
        // A time of local or unspecified kind is converted as local time; DecodeAttempt marks the
        // ticks as UTC again.
        s.Int64(a.StartedUtc.ToUniversalTime().Ticks);
        s.Byte((byte)a.Outcome);
        s.Byte((byte)Math.Clamp(a.Stars, 0, 3));
        // Signed, because a level without a clock holds NoClock: -1 second is stored as -1000 and
        // reads back as -1.
        s.VarInt(ToUnits(a.TimeLeft, TimeUnit));
        s.VarUInt((ulong)Math.Max(0, ToUnits(a.Duration, TimeUnit)));

        s.VarUInt((ulong)a.Strokes.Count);
        foreach (var stroke in a.Strokes)
        {
            s.VarUInt((ulong)stroke.Count);
            // Restarting at zero for each stroke makes its first point a full position. X values
            // 1.00 and 1.03 are written as 100 and then 3.
            long px = 0, py = 0, pt = 0;
            foreach (var p in stroke)
            {
                // Differences are taken between rounded units, so rounding errors do not add up
                // along the stroke. Time is held at or above the previous point's because its
                // difference is unsigned: 0.5 followed by 0.4 is stored as 500 and then 0, and
                // both read back as 0.5.
                long x = ToUnits(p.X, PositionUnit), y = ToUnits(p.Y, PositionUnit), t = Math.Max(pt, ToUnits(p.Time, TimeUnit));
                s.VarInt(x - px);
                s.VarInt(y - py);
                s.VarUInt((ulong)(t - pt));
                (px, py, pt) = (x, y, t);
            }
        }

        s.VarUInt((ulong)a.Dots.Count);
        long last = 0;
        foreach (var d in a.Dots)
        {
            // Dot times are differences too, running through the whole list, so one earlier than
            // its predecessor is raised to it.
            long t = Math.Max(last, ToUnits(d.Time, TimeUnit));
            s.VarUInt((ulong)Math.Max(0, d.Index));
            s.VarUInt((ulong)(t - last));
            last = t;
        }

        s.VarUInt((ulong)a.Misses.Count);
        foreach (var m in a.Misses)
        {
            // Misses are stored as full values, not differences, so their times need not rise.
            WritePosition(s, m.At);
            s.VarUInt((ulong)Math.Max(0, ToUnits(m.Time, TimeUnit)));
        }
        return s.ToArray();
    }

    private static Attempt DecodeAttempt(ReadOnlySpan<byte> payload)
    {
        var src = new ByteSource(payload);
        var a = new Attempt();
        long ticks = src.Int64();
        // The DateTime constructor would throw ArgumentOutOfRangeException, which Decode does not
        // catch; checking first keeps the damage to this block.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) throw new FormatException("its date is out of range");
        a.StartedUtc = new DateTime(ticks, DateTimeKind.Utc);
        byte outcome = src.Byte();
        // Relies on Failed being the highest outcome and on the values having no gaps.
        if (outcome > (byte)AttemptOutcome.Failed) throw new FormatException($"its outcome {outcome} is not known");
        a.Outcome = (AttemptOutcome)outcome;
        a.Stars = src.Byte();
        if (a.Stars > 3) throw new FormatException($"it has {a.Stars} stars");
        a.TimeLeft = src.VarInt() * TimeUnit;
        a.Duration = (long)src.VarUInt() * TimeUnit;

        int strokes = src.Count(MaxStrokes);
        for (int i = 0; i < strokes; i++)
        {
            int n = src.Count(MaxPointsPerStroke);
            var stroke = new List<StrokePoint>(n);
            // Sums stay in whole units and are scaled only when a point is made, so float error
            // does not build up over a long stroke.
            long x = 0, y = 0, t = 0;
            for (int k = 0; k < n; k++)
            {
                x += src.VarInt();
                y += src.VarInt();
                t += (long)src.VarUInt();
                stroke.Add(new StrokePoint(x * PositionUnit, y * PositionUnit, t * TimeUnit));
            }
            a.Strokes.Add(stroke);
        }

        int dots = src.Count(MaxDots);
        long dt = 0;
        for (int i = 0; i < dots; i++)
        {
            int index = src.Count(MaxDots);
            dt += (long)src.VarUInt();
            a.Dots.Add(new DotReached(index, dt * TimeUnit));
        }

        int misses = src.Count(MaxDots);
        for (int i = 0; i < misses; i++)
        {
            var at = ReadPosition(ref src);
            a.Misses.Add(new MissMark(at.X, at.Y, (long)src.VarUInt() * TimeUnit));
        }
        if (src.Remaining != 0) throw new FormatException("it has bytes left over");
        return a;
    }

    private static void WritePosition(ByteSink s, Vector2 p)
    {
        s.VarInt(ToUnits(p.X, PositionUnit));
        s.VarInt(ToUnits(p.Y, PositionUnit));
    }

    /// <summary>
    /// Arguments are evaluated left to right, so X is read before Y, as WritePosition wrote them.
    /// The ref makes these reads advance the caller's reader.
    /// </summary>
    private static Vector2 ReadPosition(ref ByteSource src) => new(src.VarInt() * PositionUnit, src.VarInt() * PositionUnit);

    /// <summary>
    /// Rounds to the nearest whole unit: 1.234 at a hundredth becomes 123 and reads back as 1.23.
    /// NaN and infinities become 0, and the clamp keeps the cast, and differences between two
    /// results, well inside a long.
    /// </summary>
    private static long ToUnits(float value, float unit)
    {
        if (!float.IsFinite(value)) return 0;
        double v = Math.Round(value / (double)unit);
        return (long)Math.Clamp(v, -1e12, 1e12);
    }
}
