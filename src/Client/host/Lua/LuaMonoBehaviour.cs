using Engine.Core;
using Engine.Physics;
using Engine.Scripting;

namespace Game;

/// <summary>
/// Behaviour written in Lua: the component names a Lua class (its table name); the factory
/// "CreateLuaMonoByTypeName" makes one table per component, and the events the flag word selects
/// are forwarded to the table's members of the same names, with the table first.
/// </summary>
[LuaClass]
public sealed partial class LuaMonoBehaviour : Behaviour, ITriggerHandler
{
    [SerializeField]
    private string tableName = string.Empty;

    [SerializeField]
    private LuaMonoData serializeData = new();

    [SerializeField]
    private int behaviourFlag;

    private LuaTable? tableHold;
    private bool hasDestroyed;

    public string TableName => tableName;

    public LuaMonoData Data => serializeData;

    /// <summary>The component's table, made on demand; null when none can be made.</summary>
    public LuaTable? Table
    {
        get
        {
            if (!LuaRef.IsPresent(tableHold) && !hasDestroyed && !string.IsNullOrEmpty(tableName))
                setupLuaTable();
            return LuaRef.IsPresent(tableHold) ? tableHold : null;
        }
    }

    /// <summary>
    /// Adds a component for the Lua class to the object and makes its table; when no table comes
    /// back the component is destroyed and null returned. An active component's "Awake" is called
    /// at once (unguarded). Such a component forwards no events.
    /// </summary>
    public static LuaMonoBehaviour? Create(GameObject obj, string tn)
    {
        var mono = obj.AddComponent<LuaMonoBehaviour>();
        mono.tableName = tn ?? string.Empty;
        if (!mono.setupLuaTable())
        {
            Destroy(mono);
            return null;
        }
        if (mono.IsActiveAndEnabled)
            mono.tableHold!.Call("Awake", mono.tableHold);
        return mono;
    }

    /// <summary>The table of the first such component on an active object of the loaded scenes with that table name.</summary>
    public static LuaTable? FindMono(string luaMonoName)
    {
        foreach (var mono in FindObjectsOfType<LuaMonoBehaviour>())
            if (string.Equals(mono.tableName, luaMonoName, StringComparison.Ordinal))
                return mono.Table;
        return null;
    }

    public bool checkBehaviour(Behaviour beh) => (behaviourFlag & (int)beh) != 0;

    /// <summary>Sets what authoring sets: the table name and the flag word (tests and code-built objects).</summary>
    [LuaHide]
    public void Configure(string table, int flags)
    {
        tableName = table ?? string.Empty;
        behaviourFlag = flags;
    }

    private bool setupLuaTable()
    {
        if (!LuaManager.Enable)
            return false;
        tableHold = LuaManager.Invoke<string, LuaMonoBehaviour, LuaTable>(LuaManager.Singleton()!.CreateLuaMono, tableName, this);
        return LuaRef.IsPresent(tableHold);
    }

    private void Forward(Behaviour bit, string member, GameObject? other = null)
    {
        if (!checkBehaviour(bit))
            return;
        var table = Table;
        if (table is not null)
            LuaManager.Call(table, member, table, other);
    }

    protected override void Awake()
    {
        if (!LuaRef.IsPresent(tableHold) && !string.IsNullOrEmpty(tableName))
            setupLuaTable();
        Forward(Behaviour.Awake, "Awake");
    }

    protected override void Start() => Forward(Behaviour.Start, "Start");

    protected override void OnEnable() => Forward(Behaviour.OnEnable, "OnEnable");

    protected override void OnDisable() => Forward(Behaviour.OnDisable, "OnDisable");

    [LuaHide]
    public void OnTriggerEnter(Collider other) => Forward(Behaviour.OnTriggerEnter, "OnTriggerEnter", other ? other.GameObject : null);

    [LuaHide]
    public void OnTriggerExit(Collider other) => Forward(Behaviour.OnTriggerExit, "OnTriggerExit", other ? other.GameObject : null);

    protected override void OnDestroy()
    {
        hasDestroyed = true;
        if (checkBehaviour(Behaviour.OnDestroy) && LuaRef.IsPresent(tableHold))
            LuaManager.Call(tableHold, "OnDestroy", tableHold, (GameObject?)null);
        tableHold = null;
    }
}
