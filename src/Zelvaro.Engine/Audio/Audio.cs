namespace Zelvaro.Engine;

/// <summary>What kind of sound a clip is; the desktop synthesises each kind at start.</summary>
public enum SoundKind { Beep, BeepHigh, Engine, Skid, Crash, Click, Coin, Music, Whoosh, Success, Fail, Pickup }

/// <summary>A sound: its name, length and the kind of sound the audio backend plays for it.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, SoundKind kind)
    {
        this.name = name;
        this.length = length;
        this.kind = kind;
    }

    public string name { get; }
    public float length { get; }
    public SoundKind kind { get; }
    public override string ToString() => name;
}

/// <summary>The ears of the scene: a master volume and a pause for every source.</summary>
public static class AudioListener
{
    public static float volume { get => GameEngine.Current.Audio.listenerVolume; set => GameEngine.Current.Audio.listenerVolume = System.Math.Clamp(value, 0f, 1f); }
    public static bool pause { get => GameEngine.Current.Audio.listenerPaused; set => GameEngine.Current.Audio.listenerPaused = value; }
}

/// <summary>Shared audio state the backend reads.</summary>
public sealed class AudioState
{
    public float listenerVolume = 1f;
    public bool listenerPaused;
    /// <summary>The most one-shots kept waiting; with no backend draining them (headless) the oldest go.</summary>
    public const int MaxPendingOneShots = 32;

    /// <summary>One-shot sounds asked for since the backend last looked (clip, volume, pitch).</summary>
    public readonly List<(AudioClip clip, float volume, float pitch)> oneShots = new(MaxPendingOneShots);
    public int playRequests;

    internal void AddOneShot(AudioClip clip, float volume, float pitch)
    {
        if (oneShots.Count >= MaxPendingOneShots) oneShots.RemoveAt(0);
        oneShots.Add((clip, volume, pitch));
    }
}

public sealed class AudioSource : MonoBehaviour
{
    float startedAt = -1;
    float pausedAt = -1;

    public AudioClip? clip { get; set; }
    public float volume { get; set; } = 1f;
    public float pitch { get; set; } = 1f;
    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; }
    /// <summary>Music sources are silenced by the music setting; the rest are effects.</summary>
    public bool isMusic { get; set; }
    public int playCount { get; private set; }

    public bool isPlaying
    {
        get
        {
            if (startedAt < 0 || clip == null) return false;
            if (loop) return true;
            return Time.unscaledTime - startedAt < clip.length / System.Math.Max(0.01f, pitch);
        }
    }

    protected internal override void Awake() { if (playOnAwake) Play(); }

    /// <summary>Plays the clip from its start, or on from where <see cref="Pause"/> left it.</summary>
    public void Play()
    {
        if (clip == null) return;
        if (pausedAt >= 0) { UnPause(); return; }
        startedAt = Time.unscaledTime;
        playCount++;
        GameEngine.Current.Audio.playRequests++;
    }

    public void Stop() { startedAt = -1; pausedAt = -1; }

    /// <summary>Stops playing but remembers the position, so <see cref="UnPause"/> or Play goes on from it.</summary>
    public void Pause()
    {
        if (startedAt < 0) return;
        pausedAt = PlaybackTime;
        startedAt = -1;
    }

    public void UnPause()
    {
        if (pausedAt < 0 || clip == null) return;
        startedAt = Time.unscaledTime - pausedAt;
        pausedAt = -1;
    }

    public bool isPaused => pausedAt >= 0;

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || mute) return;
        playCount++;
        GameEngine.Current.Audio.AddOneShot(oneShot, volume * volumeScale, pitch);
    }

    /// <summary>How far into the clip playback is, for the backend to resume at the right place.</summary>
    public float PlaybackTime => pausedAt >= 0 ? pausedAt : startedAt < 0 ? 0 : Time.unscaledTime - startedAt;
}
