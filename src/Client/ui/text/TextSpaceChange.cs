using Engine.Core;
using Engine.UI;

/// <summary>Keeps its text from breaking lines at spaces: every space becomes U+00A0 whenever the text changes.</summary>
[Engine.Scripting.LuaClass]
public sealed class TextSpaceChange : Behaviour
{
    public static readonly char no_breaking_space = '\u00A0';
    [System.NonSerialized] public Text? text;

    protected override void Awake()
    {
        text = GameObject.GetComponent<Text>();
        text?.RegisterDirtyVerticesCallback(OnDirty);
    }

    private void OnDirty()
    {
        if (text is null || !text.text.Contains(' ')) return;
        text.text = text.text.Replace(' ', no_breaking_space);
    }
}
