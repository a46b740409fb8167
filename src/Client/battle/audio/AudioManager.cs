/*
 * Sends music and effect requests to the framework player under the game's own flags and volumes.
 * Requests by path or asset id go through two loader delegates, whose callbacks end in StartBg or
 * StartEffect. Both test the flag again, since it may have changed during the load. Music requests
 * are numbered through m_BgLoadIndex so that the latest wins, while effects may overlap and are
 * stopped through a handle.
 */
using Engine.Core;
using Tavrin;

namespace Game;

/// <summary>
/// The game's sound front end over the framework's sound player: one music channel and effect
/// sounds, each kind with its own on/off flag and volume. Loads sounds by path or asset id; a
/// music load overtaken by a newer request is dropped when it arrives.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    /// <summary>A started or pending effect sound that can be stopped.</summary>
    [Engine.Scripting.LuaClass]
    public sealed class AudioManagerHandle
    {
        /// <summary>
        /// Null until the sound has started, and still null if the load fails or effects are off.
        /// </summary>
        public IAudioPlayer? AP { get; set; }
        public bool IsStop { get; set; }

        public void StopEffect()
        {
            // Before the start there is no player to stop, so the request is recorded and
            // StartEffect drops the sound when it arrives. After the start the player is stopped
            // directly and IsStop stays false.
            if (AP is not null) AP.Stop();
            else IsStop = true;
        }
    }

    /// <summary>
    /// Takes the framework's value at creation, and Awake writes it back. A value set on this
    /// component before Awake therefore becomes the framework's setting, while a later change here
    /// does not reach it.
    /// </summary>
    public float SourceMinDistance = Tavrin.AudioManager.SourceMinDistance;
    public float SourceMaxDistance = Tavrin.AudioManager.SourceMaxDistance;
    public bool m_BgFlag = true;
    public float m_BgVolume = 1f;
    public bool m_EffectFlag = true;
    public float m_EffectVolume = 1f;
    public IAudioPlayer? bgPlayer;
    /// <summary>
    /// Number of the latest music request. It also grows for requests made while music is off.
    /// </summary>
    public int m_BgLoadIndex;
    private Action<bool>? m_BgFlagListener;
    private Action<bool>? m_EffectFlagListener;

    /// <summary>
    /// Loaders are held as delegates so that they can be replaced within the assembly. The callback
    /// gets the object and an error text, and an empty text counts as success.
    /// </summary>
    internal Action<string, Type, Action<object?, string?>> loadByPath = ResManager.LoadObject;
    internal Action<AssetID, Type, Action<object?, string?>> loadById = ResManager.LoadObjectByAssetID;

    public event Action<bool>? OnBgFlagChange
    {
        add => m_BgFlagListener += value;
        remove => m_BgFlagListener -= value;
    }

    public event Action<bool>? OnEffectFlagChange
    {
        add => m_EffectFlagListener += value;
        remove => m_EffectFlagListener -= value;
    }

    public bool BgFlag
    {
        get => m_BgFlag;
        set
        {
            if (m_BgFlag == value) return;
            m_BgFlag = value;
            // Switching music off stops it and forgets the player. Switching it on again starts
            // nothing until the next play request.
            if (!value) StopBg();
            Notify(m_BgFlagListener, value);
        }
    }

    public float BgVolume
    {
        get => m_BgVolume;
        set
        {
            if (m_BgVolume == value) return;
            m_BgVolume = value;
            // Music already playing takes the new volume at once, and later music gets it in
            // StartBg.
            if (bgPlayer is not null) bgPlayer.Volume = value;
        }
    }

    public bool EffectFlag
    {
        get => m_EffectFlag;
        set
        {
            if (m_EffectFlag == value) return;
            // Effects already playing go on when the flag is cleared; those still loading are
            // dropped in StartEffect.
            m_EffectFlag = value;
            Notify(m_EffectFlagListener, value);
        }
    }

    // Each listener hears the change even when an earlier one fails.
    private static void Notify(Action<bool>? listeners, bool value)
    {
        if (listeners is null) return;
        // Calling the combined delegate directly would end at the first exception. The list is
        // fixed when the loop begins, so a listener that adds or removes another affects the next
        // change, not this one.
        foreach (var d in listeners.GetInvocationList())
        {
            try
            {
                ((Action<bool>)d)(value);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public float EffectVolume
    {
        get => m_EffectVolume;
        // Read when an effect starts, so sounds already playing keep their volume.
        set => m_EffectVolume = value;
    }

    protected override void Awake()
    {
        base.Awake();
        Tavrin.AudioManager.SourceMaxDistance = SourceMaxDistance;
        Tavrin.AudioManager.SourceMinDistance = SourceMinDistance;
    }

    protected override void OnDestroy()
    {
        StopBg();
        m_BgFlagListener = null;
        m_EffectFlagListener = null;
        base.OnDestroy();
    }

    public void PlayBg(string path)
    {
        // The number is taken before the flag test, so a request made while music is off still
        // overtakes earlier loads. If path A takes 1 and path B takes 2, A arriving late no longer
        // matches and is dropped.
        int index = ++m_BgLoadIndex;
        if (!m_BgFlag) return;
        loadByPath(path, typeof(AudioItem), (obj, error) =>
        {
            // A failed load is logged and leaves the current music playing.
            if (!string.IsNullOrEmpty(error))
            {
                Log.Error(string.Format("PlayBg ERROR Path={0},error={1}", path, error));
                return;
            }
            StartBg(index, obj as AudioItem);
        });
    }

    public void PlayBg(AudioItem audioItem)
    {
        int index = ++m_BgLoadIndex;
        if (m_BgFlag) StartBg(index, audioItem);
    }

    public void PlayBgByAssetID(AssetID assetId)
    {
        int index = ++m_BgLoadIndex;
        if (!m_BgFlag) return;
        loadById(assetId, typeof(AudioItem), (obj, error) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                Log.Error(string.Format("PlayBgByAssetID ERROR AssetID={0},error={1}", assetId.ToString(), error));
                return;
            }
            StartBg(index, obj as AudioItem);
        });
    }

    private void StartBg(int index, AudioItem? item)
    {
        // Drops an overtaken load, one that arrives after music was switched off, and an item that
        // is missing or of another type. The old music stops after these tests, so a dropped load
        // does not interrupt it.
        if (index != m_BgLoadIndex || !m_BgFlag || !IsAlive(item)) return;
        StopBg();
        bgPlayer = Tavrin.AudioManager.Play(item!);
        bgPlayer.Volume = m_BgVolume;
    }

    /// <summary>Stops the music now playing; a music load still on its way is not cancelled.</summary>
    public void StopBg()
    {
        if (bgPlayer is null) return;
        bgPlayer.Stop();
        bgPlayer = null;
    }

    public void PlayEffect(string path) => playEffectInternal(path, null, null);

    public AudioManagerHandle PlayEffectHandle(string path)
    {
        // The handle goes back to the caller at once, possibly before the sound has loaded, so it
        // can already be used to cancel it.
        var handle = new AudioManagerHandle();
        playEffectInternal(path, null, handle);
        return handle;
    }

    public void PlayEffect3D(string path, Transform pos) => playEffectInternal(path, pos, null);

    public AudioManagerHandle PlayEffectHandle3D(string path, Transform pos)
    {
        var handle = new AudioManagerHandle();
        playEffectInternal(path, pos, handle);
        return handle;
    }

    public void PlayEffectByAssetID(AssetID assetId)
    {
        // With effects off, nothing is loaded at all.
        if (!m_EffectFlag) return;
        loadById(assetId, typeof(AudioItem), (obj, error) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                Log.Error(string.Format("PlayEffect ERROR AssetID={0},error={1}", assetId.ToString(), error));
                return;
            }
            StartEffect(obj as AudioItem, null, null);
        });
    }

    /// <summary>The one road of effect sounds by path; <paramref name="pos"/> and <paramref name="ah"/> may be empty.</summary>
    internal void playEffectInternal(string path, Transform? pos, AudioManagerHandle? ah)
    {
        if (!m_EffectFlag) return;
        loadByPath(path, typeof(AudioItem), (obj, error) =>
        {
            if (!string.IsNullOrEmpty(error))
            {
                Log.Error(string.Format("PlayEffect ERROR Path={0},error={1}", path, error));
                return;
            }
            StartEffect(obj as AudioItem, pos, ah);
        });
    }

    private void StartEffect(AudioItem? item, Transform? pos, AudioManagerHandle? ah)
    {
        // Repeats the flag test for a switch made during the load, and honours a handle stopped
        // before its sound was ready.
        if (!m_EffectFlag || !IsAlive(item) || (ah is not null && ah.IsStop)) return;
        // Without a live transform, as when the object was destroyed during the load, the sound
        // plays without a position instead of being dropped.
        var player = IsAlive(pos) ? Tavrin.AudioManager.Play(item!, pos!) : Tavrin.AudioManager.Play(item!);
        player.Volume = m_EffectVolume;
        // From here on StopEffect acts on the player itself.
        if (ah is not null) ah.AP = player;
    }
}
