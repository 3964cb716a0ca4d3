using BenchmarkDotNet.Attributes;

namespace Plorbix.Bench;

/// <summary>
/// Reading a preference, as screens and the frame do all the time: a key that is there, and one that is
/// not (the default comes back). Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class PrefsBench
{
    JsonPrefsStore store = null!;
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Path.Combine(Path.GetTempPath(), "plorbix-bench-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        store = new JsonPrefsStore(Path.Combine(dir, "prefs.json"));
        store.SetInt("SoundEnabled", 1);
        store.SetFloat("SpeedMain", 1.25f);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, true);

    [Benchmark] public int GetIntStored() => store.GetInt("SoundEnabled", 1);
    [Benchmark] public int GetIntDefault() => store.GetInt("ColorSkin", 12345);
    [Benchmark] public float GetFloatStored() => store.GetFloat("SpeedMain", 1f);
    [Benchmark] public float GetFloatDefault() => store.GetFloat("Volume", 0.75f);
}
