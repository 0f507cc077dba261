using Brambleway.Engine.Assets;
using Brambleway.Engine.Audio;
using Brambleway.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brambleway.Engine.Raylib.Audio;

/// <summary>
/// Plays clips on the sound device: clips longer than <see cref="StreamAfterSeconds"/> are streamed
/// (music), shorter ones are decoded once and played as sounds sharing that decoded copy. A clip that
/// cannot be decoded is reported and plays silently, as with no device. Main thread only.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const float StreamAfterSeconds = 10f;

    private readonly Dictionary<AudioClip, SharedSound> m_Sounds = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<IAudioVoice> m_Voices = new();
    private bool m_Disposed;

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the default sound device; null when there is none (raylib reports why).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        InitAudioDevice();
        return IsAudioDeviceReady() ? new RaylibAudioBackend() : null;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        IAudioVoice? voice = clip.Length > StreamAfterSeconds ? MusicVoice.TryCreate(this, clip) : SoundVoice.TryCreate(this, clip);
        if (voice is null)
        {
            Log.Error($"audio clip \"{clip.Name}\" could not be decoded; it plays silently");
            return NullAudioBackend.Instance.CreateVoice(clip);
        }
        m_Voices.Add(voice);
        return voice;
    }

    public void Dispose()
    {
        if (m_Disposed)
            return;
        m_Disposed = true;
        foreach (IAudioVoice voice in m_Voices.ToArray())
            voice.Dispose();
        foreach (SharedSound shared in m_Sounds.Values)
            UnloadSound(shared.Sound);
        m_Sounds.Clear();
        CloseAudioDevice();
    }

    private static ReadOnlySpan<byte> FileType(AudioClip clip) => clip.Format == AudioFormat.OggVorbis ? ".ogg"u8 : ".wav"u8;

    private Sound? TakeSound(AudioClip clip)
    {
        if (!m_Sounds.TryGetValue(clip, out SharedSound? shared))
        {
            Wave wave;
            fixed (byte* type = FileType(clip))
            fixed (byte* data = clip.Data.Span)
                wave = LoadWaveFromMemory((sbyte*)type, data, clip.Data.Length);
            if (wave.Data == null || wave.SampleCount == 0)
                return null;
            Sound sound = LoadSoundFromWave(wave);
            UnloadWave(wave);
            if (!IsSoundValid(sound))
                return null;
            shared = new SharedSound(sound);
            m_Sounds.Add(clip, shared);
        }
        shared.Users++;
        return shared.Sound;
    }

    private void ReturnSound(AudioClip clip)
    {
        if (m_Disposed || !m_Sounds.TryGetValue(clip, out SharedSound? shared) || --shared.Users > 0)
            return;
        UnloadSound(shared.Sound);
        m_Sounds.Remove(clip);
    }

    private sealed class SharedSound(Sound sound)
    {
        public Sound Sound { get; } = sound;

        public int Users { get; set; }
    }

    /// <summary>A short clip: an alias of the clip's decoded sound, restarted at its end while looping.</summary>
    private sealed class SoundVoice : IAudioVoice
    {
        private readonly RaylibAudioBackend m_Owner;
        private readonly AudioClip m_Clip;
        private readonly Sound m_Alias;
        private bool m_Loop;
        private bool m_Playing;
        private bool m_Disposed;

        private SoundVoice(RaylibAudioBackend owner, AudioClip clip, Sound alias)
        {
            m_Owner = owner;
            m_Clip = clip;
            m_Alias = alias;
        }

        public float Time { get; private set; }

        public static SoundVoice? TryCreate(RaylibAudioBackend owner, AudioClip clip) =>
            owner.TakeSound(clip) is { } sound ? new SoundVoice(owner, clip, LoadSoundAlias(sound)) : null;

        public void Play()
        {
            PlaySound(m_Alias);
            Time = 0f;
            m_Playing = true;
        }

        public void Pause() => PauseSound(m_Alias);

        public void Resume() => ResumeSound(m_Alias);

        public void Stop()
        {
            StopSound(m_Alias);
            Time = 0f;
            m_Playing = false;
        }

        public void SetVolume(float volume) => SetSoundVolume(m_Alias, volume);

        public void SetLoop(bool loop) => m_Loop = loop;

        public bool Advance(float seconds)
        {
            if (!m_Playing)
                return true;
            Time += seconds;
            if (IsSoundPlaying(m_Alias))
                return true;
            if (m_Loop)
            {
                Play();
                return true;
            }
            m_Playing = false;
            return false;
        }

        public void Dispose()
        {
            if (m_Disposed)
                return;
            m_Disposed = true;
            StopSound(m_Alias);
            UnloadSoundAlias(m_Alias);
            m_Owner.m_Voices.Remove(this);
            m_Owner.ReturnSound(m_Clip);
        }
    }

    /// <summary>A long clip, streamed from a native copy of its file that lives as long as the stream.</summary>
    private sealed class MusicVoice : IAudioVoice
    {
        private readonly RaylibAudioBackend m_Owner;
        private readonly void* m_File;
        private Music m_Music;
        private bool m_Disposed;

        private MusicVoice(RaylibAudioBackend owner, Music music, void* file)
        {
            m_Owner = owner;
            m_Music = music;
            m_File = file;
        }

        public float Time => GetMusicTimePlayed(m_Music);

        public static MusicVoice? TryCreate(RaylibAudioBackend owner, AudioClip clip)
        {
            int length = clip.Data.Length;
            if (length == 0)
                return null;
            void* file = System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
            clip.Data.Span.CopyTo(new Span<byte>(file, length));
            Music music;
            fixed (byte* type = FileType(clip))
                music = LoadMusicStreamFromMemory((sbyte*)type, (byte*)file, length);
            if (!IsMusicValid(music))
            {
                System.Runtime.InteropServices.NativeMemory.Free(file);
                return null;
            }
            return new MusicVoice(owner, music, file);
        }

        public void Play()
        {
            StopMusicStream(m_Music);
            PlayMusicStream(m_Music);
        }

        public void Pause() => PauseMusicStream(m_Music);

        public void Resume() => ResumeMusicStream(m_Music);

        public void Stop() => StopMusicStream(m_Music);

        public void SetVolume(float volume) => SetMusicVolume(m_Music, volume);

        public void SetLoop(bool loop) => m_Music.Looping = loop;

        public bool Advance(float seconds)
        {
            UpdateMusicStream(m_Music);
            return IsMusicStreamPlaying(m_Music);
        }

        public void Dispose()
        {
            if (m_Disposed)
                return;
            m_Disposed = true;
            UnloadMusicStream(m_Music);
            System.Runtime.InteropServices.NativeMemory.Free(m_File);
            m_Owner.m_Voices.Remove(this);
        }
    }
}
