using System.Diagnostics;
using Game.Tests.Data;
using Pavo;

namespace Game.Tests.Perf;

/// <summary>A save costs the main thread only the JSON snapshot: key derivation, encryption, the write, the
/// flush and the renames happen on the background writer.</summary>
public sealed class SaveMainThreadCostTests : DataTest
{
    [Fact]
    public void A_save_costs_the_main_thread_under_three_tenths_of_a_millisecond()
    {
        var p = NewProfile();
        for (int i = 0; i < 40; i++) p.Data!.galleryCakes.Add("Cake number " + i);
        for (int i = 0; i < 12; i++) p.AddPastryBag("bag_extra_" + i);
        Step(); // the first write (and the run's key derivation) out of the way

        var samples = new double[200];
        for (int i = 0; i < samples.Length; i++)
        {
            p.CoinAmount = i;
            long t0 = Stopwatch.GetTimestamp();
            p.Save();
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        p.WaitForSaves();
        Array.Sort(samples);
        double median = samples[samples.Length / 2];
        Assert.True(median < 0.3, $"median main-thread save {median:0.000} ms");
        Assert.Equal(samples.Length - 1, ReadSave().nCoins); // the newest record is the one on disk
    }
}
