using System.Diagnostics;
using KelpMoa.Protocol;

namespace KelpMoa.Benchmarks.Protocol;

/// <summary>Encode and decode speed and allocation of one large battle round (message 261).</summary>
internal static class CodecBenchmark
{
    private const int Iterations = 20_000;
    private const int Runs = 5;

    public static void Run()
    {
        S2C_Spell_Attack_Info message = BattleRoundSample.Create();
        byte[] frame = message.Encode(SnLen.SUPER_MSG_LEN).GetMsg().ToArray();
        Console.WriteLine($"battle round frame: {frame.Length} bytes ({BattleRoundSample.Spells} spells x {BattleRoundSample.EffectsPerSpell} effects, {BattleRoundSample.BuffsPerEffect} buffs each)");

        Report("encode", frame.Length, () => Encode(message, SnLen.SUPER_MSG_LEN));
        // With a capacity hint that fits the frame, the stream never grows and allocates once.
        Report("encode, 16 KiB hint", frame.Length, () => Encode(message, 16 * 1024));
        Report("decode", frame.Length, () =>
        {
            var body = new MemoryStream(frame, 0, frame.Length, writable: false, publiclyVisible: true) { Position = MsgHead.HeadSize };
            var decoded = new S2C_Spell_Attack_Info();
            decoded.Usn(new MsgUsn(body));
            return decoded.round.roundNo;
        });
    }

    private static int Encode(MsgHead message, int capacity)
    {
        var sn = new MsgSn(capacity);
        message.Sn(sn);
        return sn.CalcLen();
    }

    private static void Report(string name, int frameBytes, Func<int> operation)
    {
        int sink = 0;
        for (int i = 0; i < Iterations; i++)
        {
            sink += operation();
        }

        var seconds = new List<double>();
        long allocated = 0;
        for (int run = 0; run < Runs; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Iterations; i++)
            {
                sink += operation();
            }

            watch.Stop();
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            seconds.Add(watch.Elapsed.TotalSeconds);
        }

        double median = seconds.Order().ElementAt(Runs / 2);
        double megabytesPerSecond = (double)frameBytes * Iterations / median / 1e6;
        Console.WriteLine(
            $"{name,-20} {megabytesPerSecond,8:F0} MB/s  {Iterations / median,10:F0} msg/s  {median * 1e6 / Iterations,7:F2} us/msg  " +
            $"{allocated / Iterations,7} B allocated/msg   (check {sink & 1})");
    }
}
