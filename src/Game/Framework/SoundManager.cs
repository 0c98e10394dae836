using Engine;
using Engine.Audio;

namespace Pavo;

/// <summary>
/// Sound effects and music by key ("success" plays the resource "Audio/success"). Effects play only while
/// the player's sound switch is on, music only while the music switch is on. Pitched effects each take a
/// spare source and give it back once the clip's length has passed in real time, so several can overlap.
/// </summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string AudioFolder = "Audio/";

    public AudioSource? sfxPlayer;
    public AudioSource? musicPlayer;
    private string currentMusicKey = "";
    /// <summary>Authored music reference; playback goes by key.</summary>
    public AudioClip? music;
    private LinkedList<AudioSource> pitchedSfxPlayers = new();
    /// <summary>Clip keys loaded when the manager starts.</summary>
    public List<string> list = new();
    private Dictionary<string, AudioClip> dict = new(StringComparer.Ordinal);

    // Pitched sources still sounding, with the real time at which each becomes spare again.
    private readonly List<(LinkedListNode<AudioSource> Node, float Due)> _busy = new();

    public string CurrentMusicKey => currentMusicKey;
    public bool MusicPlaying => currentMusicKey.Length > 0;
    public int SparePitchedSources => pitchedSfxPlayers.Count;
    public int BusyPitchedSources => _busy.Count;

    protected override void Awake()
    {
        var sources = GameObject.GetComponents<AudioSource>();
        if (sources.Length < 2) sources = new[] { GameObject.AddComponent<AudioSource>(), GameObject.AddComponent<AudioSource>() };
        sfxPlayer = sources[0];
        musicPlayer = sources[1];
        foreach (var key in list) LoadAudioClip(key);
    }

    private static bool SfxOn => Preference.Instance?.SfxOn ?? false;
    private static bool MusicOn => Preference.Instance?.MusicOn ?? false;

    public AudioClip? LoadAudioClip(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        AudioClip? clip = null;
        try { clip = AudioSystem.LoadClip(AudioFolder + key); }
        catch (Exception e) { Log.Exception(e, $"Sound '{key}' could not be loaded"); }
        // A missing clip is not remembered: the next request tries again.
        if (clip != null) dict[key] = clip;
        return clip;
    }

    public AudioClip? GetAudioClip(string key) =>
        key != null && dict.TryGetValue(key, out var clip) ? clip : LoadAudioClip(key!);

    public void PlaySFX(string key)
    {
        if (!SfxOn) return;
        var clip = GetAudioClip(key);
        if (clip == null || !sfxPlayer.IsAlive()) return;
        sfxPlayer!.PlayOneShot(clip);
    }

    public void PlaySFX(string key, float pitch)
    {
        if (!SfxOn) return;
        var clip = GetAudioClip(key);
        if (clip == null) return;
        // The list node travels with its source, so returning it allocates nothing.
        var node = pitchedSfxPlayers.First;
        if (node != null) pitchedSfxPlayers.RemoveFirst();
        else node = new LinkedListNode<AudioSource>(GameObject.AddComponent<AudioSource>());
        var source = node.Value;
        source.Pitch = pitch;
        source.PlayOneShot(clip);
        _busy.Add((node, Time.RealtimeSinceStartup + clip.Length));
    }

    public void PlayMusic(string key, bool loop = true, float delay = 0f)
    {
        if (!MusicOn || key == currentMusicKey) return;
        currentMusicKey = key ?? "";
        var clip = GetAudioClip(currentMusicKey);
        if (clip == null || !musicPlayer.IsAlive()) return;
        musicPlayer!.Clip = clip;
        musicPlayer.Loop = loop;
        musicPlayer.PlayDelayed(delay);
    }

    public void StopMusic()
    {
        currentMusicKey = "";
        if (musicPlayer.IsAlive()) musicPlayer!.Stop();
    }

    public void ResumeMusic()
    {
        if (!MusicOn || currentMusicKey.Length == 0 || !musicPlayer.IsAlive() || musicPlayer!.IsPlaying) return;
        musicPlayer.Play();
    }

    public void SetLoopMusic(bool value)
    {
        if (musicPlayer.IsAlive()) musicPlayer!.Loop = value;
    }

    protected override void Update()
    {
        if (_busy.Count == 0) return;
        float now = Time.RealtimeSinceStartup;
        for (int i = 0; i < _busy.Count; i++)
        {
            var (node, due) = _busy[i];
            if (now < due) continue;
            _busy.RemoveAt(i--);
            if (node.Value.IsAlive()) pitchedSfxPlayers.AddLast(node);
        }
    }

    protected override void OnCloned(Component original)
    {
        pitchedSfxPlayers = new LinkedList<AudioSource>();
        dict = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
    }
}
