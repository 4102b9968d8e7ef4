/*
 * Rendering of the sounds runs on a worker thread, while the raylib calls are made on whichever
 * thread calls in. The constructor opens the device and starts the rendering; Update, meant to run
 * once per frame, discards one-shots until the result is ready, loads it once, and from then on
 * keeps a SourceVoice for each source that has needed one. The arrays wavs, oneShotVoices and
 * nextOneShot share one index, a kind's position in kinds. Voices borrow samples from pool entry 0
 * or from WavFile memory, so Dispose closes them before freeing either.
 */
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zelvaro.Desktop.Audio;

/// <summary>
/// Plays the engine's audio model through raylib: every playing audio source (looping ones as seamless
/// streams whose pitch follows the source, others as sounds), the one-shots the game asked for since the
/// last frame, the listener's volume and pause. Sounds are synthesised on a worker thread at start. With
/// no audio device it says so once in the log and stays silent.
/// </summary>
public sealed unsafe class AudioHost : IDisposable
{
    const int VoicesPerKind = 4;

    readonly bool ready;
    readonly Task<short[][]>? synthesis;
    readonly Dictionary<AudioSource, SourceVoice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> finished = new();
    readonly SoundKind[] kinds = Enum.GetValues<SoundKind>();
    WavFile?[] wavs = Array.Empty<WavFile?>();
    Rl.Sound[][] oneShotVoices = Array.Empty<Rl.Sound[]>();
    int[] nextOneShot = Array.Empty<int>();
    bool loaded;
    bool paused;
    /// <summary>
    /// Starts outside 0..1, so the first loaded Update sees a difference and sends the listener's
    /// volume to raylib.
    /// </summary>
    float masterVolume = -1;
    int frame;

    public AudioHost()
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            Debug.Log("Audio device unavailable; running silent");
            return;
        }
        ready = true;
        synthesis = Task.Run(() => kinds.Select(SoundSynth.Render).ToArray());
    }

    public bool isReady => ready;

    sealed class SourceVoice
    {
        public SoundKind kind;
        public bool loop;
        public Rl.Music music;
        public Rl.Sound sound;
        public int playCount = -1;
        public bool playing;
        /// <summary>
        /// Value of frame when the source was last listed; an older value marks the voice for
        /// release.
        /// </summary>
        public int seenFrame;
    }

    /// <summary>Brings what is heard in line with the engine's audio model for this frame.</summary>
    public void Update(Zelvaro.Engine.GameEngine engine, IReadOnlyList<AudioSource> sources)
    {
        var state = engine.Audio;
        if (!ready) { state.oneShots.Clear(); return; }
        if (!loaded)
        {
            // Testing for completion first keeps Result from blocking the frame.
            if (!synthesis!.IsCompleted) { state.oneShots.Clear(); return; }
            Load(synthesis.Result);
        }
        frame++;
        if (state.listenerVolume != masterVolume) { masterVolume = state.listenerVolume; SetMasterVolume(masterVolume); }
        bool nowPaused = state.listenerPaused;

        for (int i = 0; i < sources.Count; i++) UpdateSource(sources[i], nowPaused);
        // Sources missing from this frame's list still carry an older stamp. They are gathered
        // first and released afterwards, so the dictionary is not changed while it is being
        // enumerated.
        foreach (var (source, voice) in voices)
            if (voice.seenFrame != frame) finished.Add(source);
        foreach (var source in finished) Release(source);
        finished.Clear();

        // One-shots requested during a pause are dropped, not saved for later, because the list is
        // cleared either way.
        if (!nowPaused)
            foreach (var (clip, volume, pitch) in state.oneShots) PlayOneShot(clip.kind, volume, pitch);
        state.oneShots.Clear();
        // Set last, because UpdateSource compares it with the new state to find the frame in which
        // the pause begins or ends.
        paused = nowPaused;
    }

    void Load(short[][] rendered)
    {
        wavs = new WavFile?[kinds.Length];
        oneShotVoices = new Rl.Sound[kinds.Length][];
        nextOneShot = new int[kinds.Length];
        for (int k = 0; k < kinds.Length; k++)
        {
            var pcm = rendered[k];
            wavs[k] = new WavFile(pcm, SoundSynth.SampleRate);
            Rl.Sound baseSound;
            // The pin is needed only during the call, as raylib copies the samples into a buffer
            // of its own.
            fixed (short* p = pcm)
            {
                var wave = new Rl.Wave { SampleCount = (uint)pcm.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = p };
                baseSound = LoadSoundFromWave(wave);
            }
            var pool = new Rl.Sound[VoicesPerKind];
            pool[0] = baseSound;
            // An alias shares the samples of baseSound but has its own playback position, volume
            // and pitch, so one kind can overlap itself.
            for (int v = 1; v < VoicesPerKind; v++) pool[v] = LoadSoundAlias(baseSound);
            oneShotVoices[k] = pool;
        }
        loaded = true;
    }

    void UpdateSource(AudioSource source, bool nowPaused)
    {
        var clip = source.clip;
        bool wanted = clip != null && source.isActiveAndEnabled && source.isPlaying && !source.mute;
        if (!voices.TryGetValue(source, out var voice))
        {
            if (!wanted) return;
            voice = new SourceVoice();
            voices[source] = voice;
            Open(voice, clip!.kind, source.loop);
        }
        voice.seenFrame = frame;
        // A silent but listed source keeps its voice. As playing is now false, it starts from the
        // beginning when wanted again.
        if (!wanted) { Stop(voice); voice.playCount = source.playCount; return; }
        if (voice.kind != clip!.kind || voice.loop != source.loop)
        {
            // Close must come before Open: it reads the old loop flag to choose which native
            // object to unload, and Open overwrites that flag.
            Close(voice);
            Open(voice, clip.kind, source.loop);
        }

        float volume = System.Math.Clamp(source.volume, 0f, 1f);
        float pitch = System.Math.Clamp(source.pitch, 0.1f, 4f);
        if (voice.loop)
        {
            SetMusicVolume(voice.music, volume);
            SetMusicPitch(voice.music, pitch);
            // A changed playCount means the source was played again, so the stream is stopped to
            // rewind it and then restarted.
            if (!voice.playing || voice.playCount != source.playCount) { StopMusicStream(voice.music); PlayMusicStream(voice.music); voice.playing = true; }
            if (nowPaused && !paused) PauseMusicStream(voice.music);
            else if (!nowPaused && paused) ResumeMusicStream(voice.music);
            // raylib refills a stream's buffers only in this call, so a loop would run dry without
            // it each frame.
            UpdateMusicStream(voice.music);
        }
        else
        {
            SetSoundVolume(voice.sound, volume);
            SetSoundPitch(voice.sound, pitch);
            // The flag stays true after a sound ends by itself, so it is not repeated until
            // playCount changes.
            if (!voice.playing || voice.playCount != source.playCount) { PlaySound(voice.sound); voice.playing = true; }
            if (nowPaused && !paused) PauseSound(voice.sound);
            else if (!nowPaused && paused) ResumeSound(voice.sound);
        }
        voice.playCount = source.playCount;
    }

    /// <summary>
    /// Leaves playing false, so that UpdateSource starts the new voice in the same frame.
    /// </summary>
    void Open(SourceVoice voice, SoundKind kind, bool loop)
    {
        voice.kind = kind;
        voice.loop = loop;
        voice.playing = false;
        int k = Array.IndexOf(kinds, kind);
        if (loop)
        {
            var wav = wavs[k]!;
            using var type = Rl.Utf8StringUtils.ToUtf8Buffer(".wav");
            // The stream keeps reading from this memory, so the WavFile must outlive it.
            voice.music = LoadMusicStreamFromMemory(type.AsPointer(), wav.data, wav.length);
            voice.music.Looping = true;
        }
        else voice.sound = LoadSoundAlias(oneShotVoices[k][0]);
    }

    static void Stop(SourceVoice voice)
    {
        if (!voice.playing) return;
        if (voice.loop) StopMusicStream(voice.music);
        else StopSound(voice.sound);
        voice.playing = false;
    }

    static void Close(SourceVoice voice)
    {
        Stop(voice);
        if (voice.loop) UnloadMusicStream(voice.music);
        else UnloadSoundAlias(voice.sound);
    }

    void Release(AudioSource source)
    {
        if (voices.Remove(source, out var voice)) Close(voice);
    }

    void PlayOneShot(SoundKind kind, float volume, float pitch)
    {
        int k = Array.IndexOf(kinds, kind);
        if (k < 0) return;
        var pool = oneShotVoices[k];
        // A free voice if there is one, else the one used longest ago.
        int pick = -1;
        for (int v = 0; v < pool.Length; v++)
            if (!IsSoundPlaying(pool[v])) { pick = v; break; }
        // The cursor moves only when a busy voice is taken over, so with all four busy the picks
        // run 0, 1, 2, 3, 0.
        if (pick < 0) { pick = nextOneShot[k]; nextOneShot[k] = (pick + 1) % pool.Length; }
        var sound = pool[pick];
        SetSoundVolume(sound, System.Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(sound, System.Math.Clamp(pitch, 0.1f, 4f));
        PlaySound(sound);
    }

    public void Dispose()
    {
        if (!ready) return;
        // Lets the worker finish first; nothing was loaded then, so the loops below have nothing
        // to unload.
        if (!loaded) synthesis!.Wait();
        foreach (var voice in voices.Values) Close(voice);
        voices.Clear();
        foreach (var pool in oneShotVoices)
        {
            // Aliases go before entry 0, which owns the samples they share.
            for (int v = 1; v < pool.Length; v++) UnloadSoundAlias(pool[v]);
            UnloadSound(pool[0]);
        }
        foreach (var wav in wavs) wav?.Dispose();
        CloseAudioDevice();
    }
}
