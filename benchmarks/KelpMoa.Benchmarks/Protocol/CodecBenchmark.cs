/*
 * Compares the general message codec with HandWrittenRoundCodec on the round from
 * BattleRoundSample. Run encodes one frame, checks that the hand-written encoder reproduces it,
 * then wraps each variant in an Operation and times them in turn. Each Operation keeps its own
 * timings, and the ratios printed at the end divide their medians.
 */
using System.Diagnostics;
using KelpMoa.Protocol;

namespace KelpMoa.Benchmarks.Protocol;

/// <summary>
/// Encode and decode speed and allocation of one large battle round (message 261), beside a hand-written
/// codec of the same layout. The operations take turns run after run, so all see the same machine load.
/// </summary>
internal static class CodecBenchmark
{
    private const int Iterations = 20_000;
    private const int Runs = 7;

    public static void Run()
    {
        S2C_Spell_Attack_Info message = BattleRoundSample.Create();
        byte[] frame = message.Encode(SnLen.SUPER_MSG_LEN).GetMsg().ToArray();
        Console.WriteLine($"battle round frame: {frame.Length} bytes ({BattleRoundSample.Spells} spells x {BattleRoundSample.EffectsPerSpell} effects, {BattleRoundSample.BuffsPerEffect} buffs each)");
        var target = new byte[frame.Length];
        // A ratio means something only if both encoders do the same work, so a differing length or
        // byte stops the benchmark before any timing.
        if (HandWrittenRoundCodec.Encode(message, target) != frame.Length || !target.AsSpan().SequenceEqual(frame))
            throw new InvalidOperationException("the hand-written ceiling does not write the same frame");

        var encodeCeiling = new Operation("encode ceiling", () => HandWrittenRoundCodec.Encode(message, target));
        var encode = new Operation("encode, pooled", () =>
        {
            // The return value is read before the using disposes the message, so the disposal is
            // part of the measured cost.
            using var sn = message.EncodePooled();
            return sn.msgLen;
        });
        var encodeFresh = new Operation("encode, fresh 4 KiB", () => message.Encode(SnLen.SUPER_MSG_LEN).msgLen);
        var decodeCeiling = new Operation("decode ceiling", () => HandWrittenRoundCodec.Decode(frame).round.roundNo);
        var decode = new Operation("decode", () =>
        {
            // Decoding starts after the header because Usn is handed the body only. The stream and
            // reader are created per iteration, so their allocation counts too.
            var body = new MemoryStream(frame, 0, frame.Length, writable: false, publiclyVisible: true) { Position = MsgHead.HeadSize };
            var decoded = new S2C_Spell_Attack_Info();
            decoded.Usn(new MsgUsn(body));
            return decoded.round.roundNo;
        });

        Operation[] all = [encodeCeiling, encode, encodeFresh, decodeCeiling, decode];
        // Run 0 is the warm-up and is not recorded, which leaves seven timings per operation.
        for (int run = 0; run <= Runs; run++)
        {
            foreach (var operation in all)
                operation.Time(warmup: run == 0);
        }

        foreach (var operation in all)
            operation.Print(frame.Length);
        Console.WriteLine($"ratios to the ceiling: encode pooled {encode.Seconds / encodeCeiling.Seconds:0.00}x, " +
            $"encode fresh {encodeFresh.Seconds / encodeCeiling.Seconds:0.00}x, decode {decode.Seconds / decodeCeiling.Seconds:0.00}x");
    }

    private sealed class Operation(string name, Func<int> body)
    {
        private readonly List<double> _seconds = [];
        private long _allocated;
        /// <summary>
        /// Accumulates and later prints the results, so the JIT cannot drop the calls as unused
        /// work.
        /// </summary>
        private int _sink;

        /// <summary>Median seconds of one operation.</summary>
        public double Seconds => _seconds.Order().ElementAt(_seconds.Count / 2) / Iterations;

        /// <summary>
        /// Runs the body on the calling thread, which the allocation counter requires: it sees that
        /// thread alone.
        /// </summary>
        public void Time(bool warmup)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Iterations; i++)
                _sink += body();
            watch.Stop();
            if (warmup)
                return;
            // Overwritten on each run, so Print reports the last run's allocation, while Seconds
            // takes the fourth smallest of the seven times.
            _allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            _seconds.Add(watch.Elapsed.TotalSeconds);
        }

        public void Print(int frameBytes) => Console.WriteLine(
            $"{name,-20} {frameBytes / Seconds / 1e6,8:F0} MB/s  {1 / Seconds,10:F0} msg/s  {Seconds * 1e6,7:F2} us/msg  " +
            $"{_allocated / Iterations,7} B allocated/msg   (check {_sink & 1})");
    }
}
