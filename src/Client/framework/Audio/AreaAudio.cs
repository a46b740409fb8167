/*
 * Keeps an area's sound at the spot on its bounds that is closest to the listener. SetUp finds the
 * listener and colliders, then hands the anchor child to the player, which copies the anchor's
 * placement in its own update. Disabling drops the player, and that null makes the next OnEnable
 * run SetUp again, with fresh lookups but the same child.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Tavrin;

/// <summary>
/// Plays its item from the point of its object's colliders nearest to the listener: the child
/// "Audio Source" is moved there each frame and the player follows it.
/// </summary>
public sealed class AreaAudio : Behaviour
{
    public AudioItem? audioItem;

    private IAudioPlayer? player;
    private Transform? sourceAnchor;
    private AudioListener? listener;
    private Collider[] colliders = Array.Empty<Collider>();

    /// <summary>The child the player follows, once set up.</summary>
    public Transform? SourceAnchor => sourceAnchor;

    protected override void Awake() => SetUp();

    protected override void OnEnable()
    {
        if (player is null)
            SetUp();
    }

    protected override void OnDisable()
    {
        player?.Stop();
        player = null;
    }

    protected override void Update()
    {
        if (!IsAlive(audioItem) || !IsAlive(listener) || sourceAnchor is null)
            return;
        var target = listener.Transform.Position;
        var best = Vector3.Zero;
        float bestDistance = float.PositiveInfinity;
        foreach (var collider in colliders)
        {
            if (!IsAlive(collider))
                continue;
            var point = collider.ClosestPointOnBounds(target);
            // Squared distances rank the same as real ones and save a square root: 2 and 3 units
            // compare as 4 and 9.
            float distance = Vector3.DistanceSquared(point, target);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = point;
            }
        }
        sourceAnchor.Position = best;
    }

    private void SetUp()
    {
        // Leaves player null, so a later enable tries again once an item is assigned.
        if (!IsAlive(audioItem))
            return;
        listener = FindObjectOfType<AudioListener>();
        // Takes colliders on this object only, not on its children; ones added later count only
        // after SetUp runs again.
        colliders = GameObject.GetComponents<Collider>();
        sourceAnchor = Transform.Find("Audio Source");
        if (sourceAnchor is null)
        {
            var child = new GameObject("Audio Source");
            child.Transform.SetParent(Transform, false);
            sourceAnchor = child.Transform;
        }
        player = AudioManager.Play(audioItem, sourceAnchor);
    }
}
