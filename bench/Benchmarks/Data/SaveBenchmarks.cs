using BenchmarkDotNet.Attributes;
using Pavo;

namespace Benchmarks.Data;

/// <summary>One save of a well-filled record. The main thread pays only <see cref="SubmitOnMainThread"/> (the
/// JSON snapshot handed to the background writer; budget 0.3 ms); <see cref="WriteOnWorker"/> is what the worker
/// then does: Rijndael-256 with the run's cached key, Base64 and the atomic write with backup.</summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private string _folder = null!;
    private SaveStore _store = null!;
    private UserData _data = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cake-bench-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = new SaveStore(_folder, "Kf29Wq7x");
        _data = new UserData { nCoins = 123456, level = 87, vipLevel = 9, firstTime = "12/22/2026 18:00:00", dailyTaskDate = "12/22/2026 18:00:00" };
        for (int i = 0; i < 12; i++)
        {
            _data.characterSkins.Add("bag_" + i);
            _data.storageSkins.Add("bottle_" + i);
            _data.glazeSkins.Add("glaze_" + i);
        }
        for (int i = 0; i < 40; i++) _data.galleryCakes.Add("Cake number " + i);
        _store.Write(_data);
    }

    [Benchmark]
    public void SubmitOnMainThread() => _store.Submit(_data);

    [Benchmark]
    public void WriteOnWorker() => _store.Write(_data);

    [Benchmark]
    public string EncryptOnly() => SaveCipher.Encrypt(_data.ToJson(), "Kf29Wq7x"); // with a fresh salt: key derivation included

    [Benchmark]
    public byte[] DeriveKeyOnly() => SaveCipher.DeriveKey("Kf29Wq7x", _salt);

    [Benchmark]
    public string JsonOnly() => _data.ToJson();

    private readonly byte[] _salt = new byte[32];

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
