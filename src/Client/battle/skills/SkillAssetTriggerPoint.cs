using Engine.Scripting;

namespace Game;

/// <summary>
/// One named moment of a skill: an animator event (name and, when not empty, the parameter that
/// must match). Its key is the explicit <see cref="key"/> when set, otherwise "Anim_{event}_{param}"
/// computed once and cached.
/// </summary>
[Serializable]
public sealed class SkillAssetTriggerPoint
{
    /// <summary>The point every play reaches when it starts.</summary>
    public static readonly string BeginPointKey = "begin";

    /// <summary>Label of the start point for editing tools.</summary>
    public static readonly string BeginPointKeyDescribe = "起始";

    public enum Type
    {
        Anim = 0,
    }

    public Type type;
    public string param1 = "";
    public string param2 = "";
    public string keyCache = "";
    public string key = "";

    /// <summary>The explicit key, else the cached key made from the type's name and both parameters.</summary>
    public string Key
    {
        get
        {
            if (!string.IsNullOrEmpty(key)) return key;
            if (string.IsNullOrEmpty(keyCache)) keyCache = string.Format("{0}_{1}_{2}", type.ToString(), param1, param2);
            return keyCache;
        }
        set => key = value;
    }

    public Type PointType => type;

    public string Param1 => param1;

    public string Param2 => param2;
}
