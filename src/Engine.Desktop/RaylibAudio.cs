using System.Runtime.InteropServices;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The sound device: each clip gets a small pool of voices so one-shots of the same clip overlap; a play takes a free
/// voice, or the one started longest ago when all are busy.
/// </summary>
public sealed class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Voices per clip: a burst of the same short sound overlaps up to this many.</summary>
    public const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Pool> _pools = [];
    private float _volume = 1f;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the sound device; with none, tells the log once and returns a silent device.</summary>
    public static IAudioDevice Open(Log log)
    {
        // The native layer logs its own device failure; one line of ours is enough.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        QuietNative.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // `InitAudioDevice` returns no result, so readiness has to be asked for afterwards.
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("No sound device found: the game runs silently.");
            return new SilentAudio();
        }
        log.Details("audio: the system's default output device");
        return new RaylibAudio();
    }

    /// <summary>
    /// Muting only zeroes the master volume: voices keep running, and unmuting brings back the
    /// stored `_volume`.
    /// </summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            Raylib.SetMasterVolume(value ? 0f : _volume);
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            // NaN and infinities become full volume, and the rest is clamped: 1.5 gives 1, -0.2
            // gives 0. While muted the value is stored but not heard.
            _volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            Raylib.SetMasterVolume(_muted ? 0f : _volume);
        }
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (value == _paused)
            {
                return;
            }
            _paused = value;
            foreach (var p in _pools.Values)
            {
                p.Hold(value);
            }
        }
    }

    private bool _muted;
    private bool _paused;

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        // Plays during a pause are dropped, not queued. A held voice does not count as playing, so
        // `Next` could otherwise hand it out.
        if (_paused)
        {
            return;
        }
        if (!_pools.TryGetValue(clip, out var pool))
        {
            pool = Pool.Load(clip);
            _pools[clip] = pool;
        }
        var voice = pool.Next();
        // A voice keeps the settings of its previous play, so both are set every time.
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice, Math.Max(0.01f, pitch));
        Raylib.PlaySound(voice);
    }

    public void Dispose()
    {
        foreach (var p in _pools.Values)
        {
            p.Unload();
        }
        _pools.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Pool
    {
        private readonly Sound[] _voices;
        private int _next;

        private Pool(Sound[] voices) => _voices = voices;

        public static unsafe Pool Load(AudioClip clip)
        {
            // Pinned so the collector cannot move the samples while raylib copies them; the handle
            // can go once the sound is loaded.
            var handle = GCHandle.Alloc(clip.Samples, GCHandleType.Pinned);
            Sound baseSound;
            try
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(clip.Samples.Length / clip.Channels),
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = (uint)clip.Channels,
                    Data = (void*)handle.AddrOfPinnedObject(),
                };
                baseSound = Raylib.LoadSoundFromWave(wave);
            }
            finally
            {
                handle.Free();
            }
            var voices = new Sound[VoicesPerClip];
            voices[0] = baseSound;
            for (var i = 1; i < voices.Length; i++)
            {
                // Aliases share the first voice's sample data, so a clip is held once however many
                // voices it has.
                voices[i] = Raylib.LoadSoundAlias(baseSound);
            }
            return new Pool(voices);
        }

        public Sound Next()
        {
            for (var i = 0; i < _voices.Length; i++)
            {
                // The search starts at `_next` and wraps: with `_next` 3 and voice 3 busy, a free
                // voice 0 is returned and `_next` becomes 1.
                var at = (_next + i) % _voices.Length;
                if (!Raylib.IsSoundPlaying(_voices[at]))
                {
                    _next = (at + 1) % _voices.Length;
                    return _voices[at];
                }
            }
            var oldest = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            return oldest;
        }

        /// <summary>Pauses the voices that are playing, or resumes the ones paused.</summary>
        public void Hold(bool hold)
        {
            foreach (var v in _voices)
            {
                if (hold && Raylib.IsSoundPlaying(v))
                {
                    Raylib.PauseSound(v);
                }
                else if (!hold)
                {
                    Raylib.ResumeSound(v);
                }
            }
        }

        public void Unload()
        {
            // Aliases go before voice 0, which owns the data they share.
            for (var i = 1; i < _voices.Length; i++)
            {
                Raylib.UnloadSoundAlias(_voices[i]);
            }
            Raylib.UnloadSound(_voices[0]);
        }
    }
}
