namespace Zelvaro.Engine;

/// <summary>A video: its name and length in seconds. The renderer draws the intro as an animation of that length.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, double length) { this.name = name; this.length = length; }
    public string name { get; }
    public double length { get; }
}

/// <summary>Plays a clip in real time; the frame it shows is the time since it started.</summary>
public sealed class VideoPlayer : MonoBehaviour
{
    public VideoClip? clip { get; set; }
    public bool playOnAwake { get; set; } = true;
    public bool isPlaying { get; private set; }
    public double time { get; private set; }

    protected internal override void Awake() { if (playOnAwake) Play(); }

    public void Play() { if (clip != null) { isPlaying = true; time = 0; } }
    public void Stop() { isPlaying = false; time = 0; }

    protected internal override void Update()
    {
        if (!isPlaying || clip == null) return;
        time += Time.unscaledDeltaTime;
        if (time >= clip.length) { time = clip.length; isPlaying = false; }
    }
}
