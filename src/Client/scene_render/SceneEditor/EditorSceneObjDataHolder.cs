using System.Globalization;
using System.Xml;
using Engine.Core;

namespace Game;

/// <summary>
/// The typed property bag of a placed scene-editor object: properties of a declared type
/// (32-bit integer, string, bool or an enumeration) that the editor tool adds, edits and stores
/// as one XML element per property (named by the property's attribute name or key, the value as
/// its inner text).
/// </summary>
public sealed class EditorSceneObjDataHolder : Behaviour
{
    public enum GuiType
    {
        NotShow = 0,
        EditAble = 1,
        EditDisable = 2,
    }

    /// <summary>One property.</summary>
    public sealed class Data
    {
        public string key = string.Empty;
        public string showName = string.Empty;
        public Type type = typeof(int);
        public object? data;
        public GuiType guiShowType = GuiType.EditAble;
    }

    private Action? m_DataChangeNotify;
    private Action? m_OnGuiDel;
    private Action? m_OnEnableGuiDel;
    private Action? m_OnDestroy;
    private SceneEditorObj m_Type;
    private readonly Dictionary<string, Data> m_Data = new(StringComparer.Ordinal);
    private bool m_Dirty;

    public SceneEditorObj Type => m_Type;

    /// <summary>Whether a change has not been announced yet.</summary>
    public bool IsDirty => m_Dirty;

    public void Init(SceneEditorObj type, Action? notify, Action? onGui, Action? onEnableGui, Action? onDestroy)
    {
        m_Type = type;
        m_DataChangeNotify = notify;
        m_OnGuiDel = onGui;
        m_OnEnableGuiDel = onEnableGui;
        m_OnDestroy = onDestroy;
    }

    public void AddProperty(string key, string showName, Type perType, object defaultVal, GuiType guiType)
    {
        if (m_Data.ContainsKey(key))
        {
            Log.Error("Add same property in EditorSceneObjDataHolder!!!key=" + key);
            return;
        }
        m_Data[key] = new Data { key = key, showName = showName, type = perType, data = defaultVal, guiShowType = guiType };
        m_Dirty = true;
    }

    private Data? Lookup(string key)
    {
        if (key is not null && m_Data.TryGetValue(key, out var d))
            return d;
        Log.Error("EditorSceneObjDataHolder::getData error,data not exist with key!key=" + key);
        return null;
    }

    public void SetData(string key, object? data)
    {
        var d = Lookup(key);
        if (d is null || data is null || ReferenceEquals(d.data, data))
            return;
        if (data.GetType() != d.type)
        {
            Log.Error("EditorSceneObjDataHolder::SetData error!type not fixed!data type=" + d.type.Name + ",value type=" + data.GetType().Name);
            return;
        }
        d.data = data;
        m_Dirty = true;
    }

    private T? Get<T>(string key)
    {
        if (key is null || !m_Data.TryGetValue(key, out var d))
            return default;
        if (d.type != typeof(T))
        {
            Log.Error("EditorSceneObjDataHolder::GetData<> error!type not fill!key=" + key + ",data type=" + d.type.Name);
            return default;
        }
        return d.data is T value ? value : default;
    }

    public int GetInt(string key) => Get<int>(key);

    public string? GetString(string key) => Get<string>(key);

    public bool GetBoolean(string key) => Get<bool>(key);

    public string? GetDisplayName(string key) => Lookup(key)?.showName;

    /// <summary>Sets the property from the first child element of <paramref name="node"/> named by the attribute name (or the key).</summary>
    public void ReadProperty(string key, XmlNode node, string? dataAttri)
    {
        string name = dataAttri ?? key;
        XmlElement? element = null;
        foreach (XmlNode child in node.ChildNodes)
        {
            if (child is XmlElement e && e.Name == name)
            {
                element = e;
                break;
            }
        }
        if (element is not null)
            SetDataByString(key, element.InnerText);
    }

    private void SetDataByString(string key, string text)
    {
        var d = Lookup(key);
        if (d is null)
            return;
        if (d.type == typeof(string))
        {
            d.data = text;
            m_Dirty = true;
            return;
        }
        if (d.type != typeof(int) && d.type != typeof(bool) && !d.type.IsEnum)
        {
            Log.Error("EditorSceneObjDataHolder::setDataByString error!type not exsit!!type=" + d.type.Name);
            return;
        }
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            Log.Error("EditorSceneObjDataHolder::setDataByString error!not an integer!key=" + key + ",text=" + text);
            return;
        }
        if (d.type == typeof(int)) d.data = number;
        else if (d.type == typeof(bool)) d.data = number != 0;
        else d.data = Enum.ToObject(d.type, number);
        m_Dirty = true;
    }

    /// <summary>Appends an element named by the attribute name (or the key) holding the property's text form.</summary>
    public void WriteProperty(string key, XmlNode writeTo, string? dataAttr)
    {
        var doc = writeTo as XmlDocument ?? writeTo.OwnerDocument!;
        var element = doc.CreateElement(dataAttr ?? key);
        element.InnerText = TextOf(Lookup(key)) ?? string.Empty;
        writeTo.AppendChild(element);
    }

    private static string? TextOf(Data? d) => d?.data switch
    {
        null => null,
        bool b => b ? "1" : "0",
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        string s => s,
        var other => Convert.ToString(other, CultureInfo.InvariantCulture),
    };

    /// <summary>The editor opened the holder's inspector.</summary>
    public void OnInspectorEnable() => m_OnEnableGuiDel?.Invoke();

    /// <summary>The editor draws the holder's inspector.</summary>
    public void OnInspectorGUI() => m_OnGuiDel?.Invoke();

    /// <summary>Tells the change callback once about pending changes; without one the changes stay pending.</summary>
    public void AnnounceChange()
    {
        if (m_Dirty && m_DataChangeNotify is not null)
        {
            m_DataChangeNotify();
            m_Dirty = false;
        }
    }

    protected override void OnDestroy() => m_OnDestroy?.Invoke();
}
