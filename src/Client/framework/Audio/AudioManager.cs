/*
 * Turns play requests into running players and steps them until they end. A request asks the item
 * for a player, gives it a position or a transform to follow, starts it and appends it to the
 * shared list. A refused request sends the silent player down the same path, so callers still get
 * a handle. Awake must have run first, because it makes the pool from which items take their
 * sources. Requests by asset ID load the item in a coroutine before joining that path.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;

namespace Tavrin;

/// <summary>
/// Owns the audio source pool and the running players: plays items, steps the players once per
/// frame and releases those that have stopped. Survives scene changes.
/// </summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    /// <summary>
    /// AudioItem.SetupAudioSource reads both distances at each setup, so a change reaches a source
    /// already playing only when it is set up again.
    /// </summary>
    public static float SourceMaxDistance = 25f;
    public static float SourceMinDistance = 1.5f;

    private AudioSourcePool? sourcePool;
    private readonly LinkedList<IAudioPlayerControl> players = new();

    /// <summary>The source pool, made when the manager wakes.</summary>
    public AudioSourcePool SourcePool => sourcePool!;

    /// <summary>Players not yet released, silent ones included until the next step.</summary>
    public int PlayerCount => players.Count;

    public static IAudioPlayer Play(AudioItem item) => Play(item, Vector3.Zero);

    public static IAudioPlayer Play(AudioItem item, Vector3 position)
    {
        var manager = Instance;
        var player = manager.Make(item);
        player.SetPosition(position);
        return manager.Start(player);
    }

    public static IAudioPlayer Play(AudioItem item, Transform trans)
    {
        var manager = Instance;
        var player = manager.Make(item);
        player.Follow(trans);
        return manager.Start(player);
    }

    public static void PlayAndForget(AudioItem item)
    {
        // Checked here so that a dead item is only reported; Play would report it too, but also
        // list a silent player.
        if (EngineObject.IsAlive(item))
            Play(item);
        else
            ReportNullItem();
    }

    public static void PlayAndForget(AudioItem item, Vector3 position)
    {
        if (EngineObject.IsAlive(item))
            Play(item, position);
        else
            ReportNullItem();
    }

    public static void PlayAndForget(AudioItem item, Transform trans)
    {
        if (EngineObject.IsAlive(item))
            Play(item, trans);
        else
            ReportNullItem();
    }

    public static void PlayAndForget(AssetID assetID) => PlayAndForget(assetID, item => Play(item));

    public static void PlayAndForget(AssetID assetID, Vector3 position) => PlayAndForget(assetID, item => Play(item, position));

    public static void PlayAndForget(AssetID assetID, Transform trans) => PlayAndForget(assetID, item => Play(item, trans));

    protected override void Awake()
    {
        var poolObject = new GameObject("Audio Source Pool");
        poolObject.Transform.SetParent(Transform);
        sourcePool = new AudioSourcePool(Transform, poolObject.Transform);
        KeepAcrossSceneLoads(GameObject);
    }

    protected override void Update()
    {
        var node = players.First;
        while (node is not null)
        {
            // Read before the step, because Remove clears the node's links and the walk would end
            // early.
            var next = node.Next;
            var player = node.Value;
            if (((IAudioPlayer)player).IsPlaying)
            {
                player.Update();
            }
            else
            {
                // Release gives the source back and lowers the item's playing count. With maxCount
                // 2, two ended players still block a third play until this runs.
                player.Release();
                players.Remove(node);
            }
            node = next;
        }
    }

    private static void PlayAndForget(AssetID assetID, Action<AudioItem> play)
    {
        var manager = Instance;
        manager.StartRoutine(manager.LoadAndPlay(assetID, play));
    }

    private IEnumerator LoadAndPlay(AssetID assetID, Action<AudioItem> play)
    {
        var wait = ScriptablePool.Instance.Load(assetID);
        yield return wait;
        try
        {
            // An asset of another type is skipped without a report; the finally block balances the
            // Load even when play throws.
            if (wait.LoadedObject is AudioItem item)
                play(item);
        }
        finally
        {
            ScriptablePool.Instance.Free(assetID);
        }
    }

    private IAudioPlayerControl Make(AudioItem item)
    {
        if (!EngineObject.IsAlive(item))
        {
            ReportNullItem();
            return NullAudioPlayer.Instance;
        }
        return item.MakePlayer(sourcePool!);
    }

    private IAudioPlayer Start(IAudioPlayerControl player)
    {
        player.Play();
        players.AddLast(player);
        // The cast relies on players implementing both interfaces, as AudioPlayerBase does; Update
        // casts the same way.
        return (IAudioPlayer)player;
    }

    private static void ReportNullItem() => Log.Error("Assertion failed: the audio item is null");
}
