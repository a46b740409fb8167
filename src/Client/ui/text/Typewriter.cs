using System.Text.RegularExpressions;
using Engine.Core;
using Engine.UI;

namespace Game;

/// <summary>
/// Types a text onto the text of its object one character per step (a colour run at once) and
/// reports the end to Lua as a UI event. Steps come every <c>speed</c> seconds of game time, at most
/// one per frame; a speed of zero or less types one character per frame. Starting again stops a
/// typing that is still running.
/// </summary>
[Engine.Scripting.LuaClass]
[RequireComponent(typeof(Text))]
public sealed class Typewriter : LuaUIEvent
{
    private static readonly Regex ColorRun = new("<color=#\\w+>.*?</color>");
    [System.NonSerialized] public Text? mText;
    [System.NonSerialized] public string mContent = "", mContentF = "", mColorStr = "";
    [System.NonSerialized] public int mCurPos, mFrameCount;
    [System.NonSerialized] public float mSpeed;
    [System.NonSerialized] public readonly Dictionary<int, ColorContent> ccDic = new();
    private bool _running, _colourMode;
    private float _next;

    /// <summary>A colour run found in the content: its start, the index after it, and its text.</summary>
    public struct ColorContent
    {
        public int start, end;
        public string content;
    }

    protected override void Awake() => mText = GameObject.GetComponent<Text>();

    public bool IsTyping => _running;

    public void ShowContent(string content, float speed) => Begin(content, speed, "", content, false, "");

    public void ShowContentAdd(string content, float speed, string pretext) => Begin(content, speed, pretext, pretext + content, false, "");

    public void ShowContentAddColor(string content, float speed, string pretext, string colorStr) =>
        Begin(content, speed, pretext, $"{pretext}<color=#{colorStr}>{content}</color>", true, colorStr);

    private void Begin(string content, float speed, string start, string final, bool colour, string colorStr)
    {
        mText ??= GameObject.GetComponent<Text>();
        _running = false;
        mContent = content ?? "";
        ccDic.Clear();
        foreach (Match m in ColorRun.Matches(mContent))
            ccDic[m.Index] = new ColorContent { start = m.Index, end = m.Index + m.Length, content = m.Value };
        mSpeed = speed;
        mCurPos = 0;
        mFrameCount = Time.FrameCount;
        mColorStr = colorStr;
        _colourMode = colour;
        if (mText is not null) mText.text = start ?? "";
        mContentF = final;
        if (mContent.Length == 0) return;
        _running = true;
        _next = Time.ScaledTime;
        Step();
    }

    protected override void Update()
    {
        if (!_running) return;
        if (mSpeed > 0 && Time.ScaledTime < _next) return;
        Step();
    }

    private void Step()
    {
        _next = Time.ScaledTime + Math.Max(0, mSpeed);
        if (mFrameCount == Time.FrameCount) return;
        mFrameCount = Time.FrameCount;
        if (mCurPos >= mContent.Length - 1)
        {
            _running = false;
            performEvent();
            if (mCurPos == mContent.Length) return;
        }
        if (mText is null) return;
        if (_colourMode)
        {
            mText.text += $"<color=#{mColorStr}>{mContent[mCurPos]}</color>";
            mCurPos++;
        }
        else if (ccDic.TryGetValue(mCurPos, out var run))
        {
            mText.text += run.content;
            mCurPos = run.end;
            mText.Enabled = false;
            mText.Enabled = true;
        }
        else
        {
            mText.text += mContent[mCurPos];
            mCurPos++;
        }
    }

    /// <summary>Shows the final text at once (no end event); false when nothing is typing.</summary>
    public bool Skip()
    {
        if (!_running) return false;
        _running = false;
        if (mText is not null) mText.text = mContentF;
        return true;
    }
}
