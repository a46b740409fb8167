/*
 * Supplies the types that the document tests store and load. Holder and TableHolder are
 * components, while Stats and SkillRecord are plain serializable data nested in fields or stored
 * alone. The stores, loads and awakes counters let a test see which callbacks ran on which copy.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Maths;

namespace Engine.Tests.Serialization;

/// <summary>
/// Angry is 5 while its position is 1, so confusing the two would show up.
/// </summary>
public enum Mood { Calm, Angry = 5 }

[Serializable]
public class Stats : IAuthoredCallbacks
{
    public int hp = 10;
    public List<string> tags = new();
    /// <summary>
    /// Not serialized, so a loaded copy starts counting from zero.
    /// </summary>
    [NonSerialized] public int stores;
    [NonSerialized] public int loads;

    public void OnBeforeStore() => stores++;
    public void OnAfterLoad() => loads++;
}

/// <summary>A component with one authored field of every kind the documents carry.</summary>
public class Holder : Behaviour
{
    public int count;
    public float speed = 1.5f;
    public string label = "default";
    public bool flag;
    public long big;
    public Mood mood;
    public Color tint = Color.White;
    public Color32 tint32;
    public Vector2 size;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Stats stats = new();
    public Stats[] more = Array.Empty<Stats>();
    public List<int> numbers = new();
    public AnimationCurve curve = new();
    public GameObject? target;
    public Holder? peer;
    public Transform? anchor;
    public TextAsset? text;
    public List<GameObject> group = new();
    [SerializeField] private int secret;
    public int awakes;

    public int Secret { get => secret; set => secret = value; }

    protected internal override void Awake() => awakes++;
}

/// <summary>Stores a table as two lists, as the game's serializable dictionaries do.</summary>
public class TableHolder : Component, IAuthoredCallbacks
{
    [SerializeField] private List<string> _keys = new();
    [SerializeField] private List<int> _values = new();
    [NonSerialized] public Dictionary<string, int> Table = new();

    public void OnBeforeStore()
    {
        // Keys and Values enumerate in the same order, so equal indexes form a pair.
        _keys = Table.Keys.ToList();
        _values = Table.Values.ToList();
    }

    /// <summary>
    /// Rebuilds Table from the two lists. Entries without a partner are dropped, and a repeated key
    /// keeps its last value.
    /// </summary>
    public void OnAfterLoad()
    {
        Table = new Dictionary<string, int>();
        for (int i = 0; i < Math.Min(_keys.Count, _values.Count); i++) Table[_keys[i]] = _values[i];
    }
}

/// <summary>A data record held by an ".asset" document.</summary>
[Serializable]
public class SkillRecord
{
    public string skillName = "";
    public float cooldown;
    public List<Stats> stages = new();
}
