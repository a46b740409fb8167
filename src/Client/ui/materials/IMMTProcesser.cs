namespace Game;

/// <summary>A contributor to its graphic's shared-material key: writes its part and says whether it is active.</summary>
public interface IMMTProcesser
{
    bool GetKey(ref MMTProcesserKey key);
}
