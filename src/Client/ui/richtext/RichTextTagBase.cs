namespace Game;

/// <summary>Where a link or sprite element ended up in the rewritten text, with shifts gathered during a pass.</summary>
[Engine.Scripting.LuaClass]
public class RichTextTagBase
{
    public int _preStartOffset, _preEndOffset, _endIndex, _startIndex, _subIndex;

    public virtual void Reset() { _preStartOffset = _preEndOffset = _endIndex = _startIndex = _subIndex = 0; }
    public bool IsValid() => _endIndex > 0;
    public void ApplyPreOffset() { _startIndex += _preStartOffset; _endIndex += _preEndOffset; _preStartOffset = _preEndOffset = 0; }
    public void IndexStartPreOffset(int n) => _preStartOffset += n;
    public void IndexEndPreOffset(int n) => _preEndOffset += n;
    public int StartIndex { get => _startIndex; set => _startIndex = value; }
    public int EndIndex { get => _endIndex; set => _endIndex = value; }
    public int SubIndex { get => _subIndex; set => _subIndex = value; }
}
