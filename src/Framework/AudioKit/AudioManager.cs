using Brambleway.Engine.Assets;
using Brambleway.Engine.Audio;
using Brambleway.Engine.Scene;

namespace Olvane;

/// <summary>
/// Plays the background music on one source and sound effects on pooled objects of the pool
/// "soundObject", each sound handed out as a pooled <see cref="AudioInfo"/>. A music or sound called N
/// is the clip N of the bundle N, loaded synchronously. The music switch and the sound switch silence
/// music and sounds. Once a frame finished sounds go back to their pools. Call <see cref="Init"/> once
/// before anything else: until then the operations do nothing but report it. Main thread only.
/// </summary>
public sealed class AudioManager : ManagerSingleton
{
    private const string ERROR = "CAudioMgr Error : ";
    private const string NOT_INIT = ERROR + "not init";
    private const string SOUND_POOL = "soundObject";
    private const int ID_LIMIT = 100000;

    private static AudioManager? m_Instance;

    private List<AudioInfo>? m_AudioList;
    private Dictionary<string, int>? m_SoundsMap;
    private AudioSource? m_BGMusicPlayer;
    private string m_CurBGMusicName = string.Empty;
    private SceneObject? m_SoundRoot;
    private float m_MusicInitVolume = 1.0f;
    private float m_MusicVolume;
    private float m_SoundInitVolume = 1.0f;
    private float m_SoundVolume;
    private bool m_MusicSwitch = true;
    private bool m_SoundSwitch = true;
    private int m_Counter;
    private int m_SameSoundMaxCount = 5;
    private int m_TotalSoundMaxCount = 999;

    /// <summary>The manager on "ManagerRoot/AudioManager", made on first access and again after its object was destroyed.</summary>
    public static AudioManager Instance
    {
        get
        {
            if (Component.IsMissing(m_Instance))
                m_Instance = CreateNode<AudioManager>("AudioManager");
            return m_Instance!;
        }
    }

    /// <summary>Get: whether music plays aloud. Set: music volume becomes full or 0, on the playing music at once.</summary>
    public bool musicSwitch
    {
        get => m_MusicSwitch;
        set
        {
            m_MusicSwitch = value;
            m_MusicVolume = value ? m_MusicInitVolume : 0f;
            if (m_BGMusicPlayer is not null)
                m_BGMusicPlayer.Volume = m_MusicVolume;
        }
    }

    /// <summary>Get: whether sounds play aloud. Set: every live sound's volume becomes full or 0, and so does every sound started later.</summary>
    public bool soundSwitch
    {
        get => m_SoundSwitch;
        set
        {
            m_SoundSwitch = value;
            m_SoundVolume = value ? m_SoundInitVolume : 0f;
            SetAllSoundVolume(m_SoundVolume);
        }
    }

    /// <summary>
    /// Makes the music player, the sound root and the sound pool under the manager's object. A sound pool
    /// left from an earlier manager is cleared first, since its template went with that manager.
    /// </summary>
    public void Init()
    {
        m_AudioList = new List<AudioInfo>();
        m_SoundsMap = new Dictionary<string, int>();
        InitMusicPlayer();
        InitSoundPlayer();
        m_Counter = 0;
        m_MusicVolume = m_MusicInitVolume;
        m_SoundVolume = m_SoundInitVolume;
    }

    /// <summary>
    /// Plays music <paramref name="name"/>, giving back the bundle of the music it replaces; nothing when
    /// it is the current music, so "" does nothing while no music plays. "" while a music plays names no
    /// bundle: it is reported and the music goes on.
    /// </summary>
    public void PlayMusic(string name, bool isLoop = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (string.Equals(name, m_CurBGMusicName, StringComparison.Ordinal))
            return;
        if (m_BGMusicPlayer is null)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        if (name.Length == 0)
        {
            DebugTools.Error(ERROR + "a music needs a name; " + m_CurBGMusicName + " goes on");
            return;
        }
        if (m_CurBGMusicName != string.Empty)
        {
            ResourceManager.Instance.UnloadAssetBundle(m_CurBGMusicName, null);
            m_CurBGMusicName = string.Empty;
            m_BGMusicPlayer.Clip = null;
        }
        AudioClip? clip = ResourceManager.Instance.LoadResSync<AudioClip>(name, name);
        m_BGMusicPlayer.Clip = clip;
        m_BGMusicPlayer.Volume = m_MusicVolume;
        m_BGMusicPlayer.Loop = isLoop;
        m_BGMusicPlayer.Play();
        m_CurBGMusicName = name;
    }

    /// <summary>Stops the music and gives back its bundle; the clip stays on the source.</summary>
    public void StopMusic()
    {
        if (m_BGMusicPlayer is null)
        {
            DebugTools.Error(NOT_INIT);
            return;
        }
        m_BGMusicPlayer.Stop();
        if (m_CurBGMusicName == string.Empty)
            return;
        ResourceManager.Instance.UnloadAssetBundle(m_CurBGMusicName, null);
        m_CurBGMusicName = string.Empty;
    }

    public void PauseMusic()
    {
        if (m_CurBGMusicName != string.Empty)
            m_BGMusicPlayer?.Pause();
    }

    public void ResumeMusic()
    {
        if (m_CurBGMusicName != string.Empty)
            m_BGMusicPlayer?.Resume();
    }

    /// <summary>
    /// Plays sound <paramref name="name"/> and hands out its handle; null over the caps (more than 999
    /// live sounds, or more than 5 of this name) or without a clip. <paramref name="isForce"/> first stops
    /// every live sound. While the sound switch is off the sound starts silent.
    /// </summary>
    public AudioInfo? PlaySound(string name, bool isForce = false, bool isLoop = false, float volume = 1.0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (m_AudioList is null || m_SoundsMap is null || m_SoundRoot is null)
        {
            DebugTools.Error(NOT_INIT);
            return null;
        }
        if (m_AudioList.Count > m_TotalSoundMaxCount)
            return null;
        if (m_SoundsMap.TryGetValue(name, out int sameCount) && sameCount > m_SameSoundMaxCount)
            return null;
        if (isForce)
            DestroyAllSounds();
        AudioClip? clip = ResourceManager.Instance.LoadResSync<AudioClip>(name, name);
        if (clip is null)
            return null;
        SceneObject? obj = UObjectPoolManager.Instance.Allocate(SOUND_POOL);
        if (obj is null)
            return null;
        obj.Name = name;
        obj.SetParent(m_SoundRoot, keepWorldPlacement: false);
        obj.SetActive(true);
        AudioSource source = obj.GetComponent<AudioSource>() ?? obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = m_SoundSwitch ? volume : 0f;
        source.Loop = isLoop;
        source.Play();
        AudioInfo info = AudioInfo.Allocate(NewUniqueId(), source);
        m_AudioList.Add(info);
        m_SoundsMap[name] = m_SoundsMap.GetValueOrDefault(name) + 1;
        return info;
    }

    /// <summary>Stops the sound and clears its loop flag; the next frame's pass recycles it. A null or recycled handle does nothing.</summary>
    public void StopSound(AudioInfo? audioInfo)
    {
        if (audioInfo?.audioSourceCom is not { } source || Component.IsMissing(source))
            return;
        source.Stop();
        source.Loop = false;
    }

    internal static void ResetForTests() => m_Instance = null;

    internal int liveSoundCount => m_AudioList?.Count ?? 0;

    internal int SoundCount(string name) => m_SoundsMap?.GetValueOrDefault(name) ?? 0;

    internal AudioSource? musicPlayer => m_BGMusicPlayer;

    internal string currentMusicName => m_CurBGMusicName;

    /// <summary>Hands back every sound that is neither playing nor looping, newest first.</summary>
    protected override void Update()
    {
        if (m_AudioList is null)
            return;
        for (int i = m_AudioList.Count - 1; i >= 0; i--)
        {
            AudioInfo info = m_AudioList[i];
            AudioSource? source = info.audioSourceCom;
            if (source is not null && !Component.IsMissing(source) && (source.IsPlaying || source.Loop))
                continue;
            m_AudioList.RemoveAt(i);
            Recycle(info);
        }
    }

    private void InitMusicPlayer()
    {
        var player = new SceneObject("MusicPlayer");
        player.SetParent(SceneObject, keepWorldPlacement: false);
        m_BGMusicPlayer = player.AddComponent<AudioSource>();
    }

    private void InitSoundPlayer()
    {
        m_SoundRoot = new SceneObject("SoundPlayer");
        m_SoundRoot.SetParent(SceneObject, keepWorldPlacement: false);
        var template = new SceneObject("SoundTemplate");
        template.SetParent(m_SoundRoot, keepWorldPlacement: false);
        template.AddComponent<AudioSource>();
        template.SetActive(false);
        UObjectPoolManager pools = UObjectPoolManager.Instance;
        if (pools.CheckIsExistPool(SOUND_POOL))
            pools.ClearSceneObjectPool(SOUND_POOL);
        pools.CreateSceneObjectPool(template, SOUND_POOL, 10, 1);
    }

    /// <summary>1, 2, ... 99999, then 0, 1, ...</summary>
    private int NewUniqueId()
    {
        int next = m_Counter + 1;
        m_Counter = next >= ID_LIMIT ? 0 : next;
        return m_Counter;
    }

    private void SetAllSoundVolume(float v)
    {
        if (m_AudioList is null)
            return;
        foreach (AudioInfo info in m_AudioList)
        {
            if (info.audioSourceCom is { } source && !Component.IsMissing(source))
                source.Volume = v;
        }
    }

    private void DestroyAllSounds()
    {
        for (int i = m_AudioList!.Count - 1; i >= 0; i--)
        {
            AudioInfo info = m_AudioList[i];
            if (info.audioSourceCom is { } source && !Component.IsMissing(source))
                source.Stop();
            Recycle(info);
        }
        m_AudioList.Clear();
    }

    /// <summary>Lowers the count of the sound's name (not below 0) and hands its object and its handle back.</summary>
    private void Recycle(AudioInfo info)
    {
        if (info.audioSourceCom is { } source)
        {
            SceneObject obj = source.SceneObject;
            m_SoundsMap![obj.Name] = Math.Max(0, m_SoundsMap.GetValueOrDefault(obj.Name) - 1);
            // An object destroyed by someone else has nothing left to hand back.
            if (!SceneObject.IsMissing(obj))
                UObjectPoolManager.Instance.Recycle(SOUND_POOL, obj);
        }
        DefaultPool<AudioInfo>.Instance.Recycle(info);
    }
}
