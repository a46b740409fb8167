namespace Game;

/// <summary>Kinds of objects a level designer places (<c>Start</c> and <c>Npc</c> share 1).</summary>
public enum SceneEditorObj
{
    Scene = 0,
    Start = 1,
    Npc = 1,
    Door = 2,
    TownPoint = 3,
    Entrance = 4,
    Count = 5,
    Gather = 6,
    Monster = 7,
    Decorations = 8,
}
