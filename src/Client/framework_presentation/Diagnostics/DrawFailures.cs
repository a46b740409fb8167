using System.Numerics;
using Engine.Core;
using Engine.DebugGui;
using Engine.Maths;

namespace Tavrin;

/// <summary>
/// Keeps one failing dock or panel from taking the rest of the overlay with it: the groups it left
/// open, the GUI colour and the matrix are put back as they were before it started, and the
/// failure is logged once, until that part gets through the same kind of GUI event again (so a
/// part that fails in every repaint does not flood the log console it may be part of).
/// </summary>
internal sealed class DrawFailures
{
    private readonly Dictionary<object, GuiEventType> failing = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GUI state of the pass before a part draws.</summary>
    public readonly record struct State(GuiNesting Nesting, Color Color, Matrix4x4 Matrix, GuiEventType EventType);

    public int FailingCount => failing.Count;

    public static State Before() => new(GuiLayout.Nesting, Gui.Color, Gui.Matrix, Gui.Event.Type);

    public void Succeeded(object part, in State before)
    {
        if (failing.Count > 0 && failing.TryGetValue(part, out var type) && type == before.EventType) failing.Remove(part);
    }

    public void Failed(object part, string name, Exception e, in State before)
    {
        GuiLayout.CloseTo(before.Nesting);
        Gui.Color = before.Color;
        Gui.Matrix = before.Matrix;
        if (failing.TryAdd(part, before.EventType))
            Log.Error($"Diagnostics: {name} failed to draw: {e.GetType().Name}: {e.Message}");
    }
}
