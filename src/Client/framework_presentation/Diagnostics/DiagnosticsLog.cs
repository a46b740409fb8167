/*
 * Turns engine log callbacks into a bounded list and draws that list as a filterable tab.
 * DiagnosticsSystem calls StartCapture in Awake and StopCapture in OnDestroy; in between,
 * OnEngineLog maps each message's type and Add stores it. The rows come from visibleEntries, which
 * is either the very same list object as entries or a separate one built by Refilter, and the
 * filtered flag tells which. DrawPanel reads the tools first, calls Refilter when one of them
 * changed, and then draws the tail of visibleEntries through DrawRow.
 */
using System.Numerics;
using Engine.Core;
using Engine.DebugGui;
using Engine.Maths;
using Engine.Rendering;

namespace Tavrin;

/// <summary>
/// The Log tab: every message the engine logs on the main thread from the moment capture
/// starts, at most <see cref="memoryLimit"/> kept, the newest <see cref="showLimit"/> visible
/// ones drawn, with a text filter (ordinal, case-insensitive) and three type switches. An error or
/// exception sets <see cref="HasError"/>. Messages are shown as they were logged, so nothing
/// secret may be logged.
/// </summary>
[Serializable]
public sealed class DiagnosticsLog : IDiagnosticsPanel
{
    /// <summary>
    /// Inside this class the names Log and Exception mean these numbers, which is why the engine's
    /// logger is written out as Engine.Core.Log.
    /// </summary>
    public const int Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4;
    private static readonly Color WarningYellow = new(1, 0.92156863f, 0.015686275f, 1);

    public bool showInfo = true;
    public bool showWarning = true;
    public bool showError = true;
    public string filter = "";
    public int memoryLimit = 2000;
    public int showLimit = 200;
    [NonSerialized] private Vector2 scrollPosition;
    [NonSerialized] private readonly List<DiagnosticsLogEntry> entries = new();
    [NonSerialized] private List<DiagnosticsLogEntry> visibleEntries;
    [NonSerialized] private bool filtered;
    [NonSerialized] private bool hasError;
    [NonSerialized] private Texture2D? errorIcon, warningIcon, infoIcon;
    /// <summary>
    /// Holds the delegate that was registered, so that StopCapture removes that same one; null
    /// means not listening.
    /// </summary>
    [NonSerialized] private Engine.Core.Log.Listener? listener;
    [NonSerialized] private int mainThread;
    [NonSerialized] private string? countText;
    /// <summary>
    /// With countTextFiltered, records what countText was built for. Both must match before the
    /// text is reused, since 12 total and 12 matching logs read differently.
    /// </summary>
    [NonSerialized] private int countTextValue = -1;
    [NonSerialized] private bool countTextFiltered;

    /// <summary>
    /// Both names start on one list, so messages added later show up without a Refilter. A field
    /// initializer cannot refer to another instance field, hence the constructor.
    /// </summary>
    public DiagnosticsLog() => visibleEntries = entries;

    public string Name => "Log";

    public bool HasError
    {
        // Add raises the flag and nothing in this class lowers it, not even the Clear button;
        // DiagnosticsSystem does so while the bench is open with error tips on.
        get => hasError;
        set => hasError = value;
    }

    public IReadOnlyList<DiagnosticsLogEntry> Entries => entries;
    public IReadOnlyList<DiagnosticsLogEntry> VisibleEntries => visibleEntries;
    public bool Filtered => filtered;

    /// <summary>Makes the icons and starts listening to the engine log on the calling (main) thread.</summary>
    public void StartCapture()
    {
        errorIcon = TextureMaker.Dot(64, new Color(1, 0, 0, 1), Color.Clear);
        warningIcon = TextureMaker.Dot(64, WarningYellow, Color.Clear);
        infoIcon = TextureMaker.Dot(64, new Color(0, 1, 1, 1), Color.Clear);
        visibleEntries = entries;
        mainThread = Environment.CurrentManagedThreadId;
        // A second call renews the icons and the thread id but does not register again, which
        // would store each message twice.
        if (listener is null)
        {
            listener = OnEngineLog;
            Engine.Core.Log.AddListener(listener);
        }
    }

    /// <summary>Stops listening (when the overlay that owns the console goes away).</summary>
    internal void StopCapture()
    {
        // Does nothing when capture is not running. Stored entries are kept, and StartCapture can
        // register again afterwards.
        if (listener is null) return;
        Engine.Core.Log.RemoveListener(listener);
        listener = null;
    }

    private void OnEngineLog(LogType type, string message, string stackTrace)
    {
        // The list has no lock and is also walked while drawing, so messages from other threads
        // are dropped here instead of being added.
        if (Environment.CurrentManagedThreadId != mainThread) return;
        // Translates the engine's enum into this class's own numbers; any type without an arm of
        // its own is stored as Log.
        Add(type switch
        {
            LogType.Warning => Warning,
            LogType.Error => Error,
            LogType.Exception => Exception,
            _ => Log,
        }, message, stackTrace);
    }

    /// <summary>Keeps one message, dropping the oldest so the list stays within the memory limit.</summary>
    public void Add(int type, string condition, string stackTrace)
    {
        // Null texts become empty strings, so Refilter can search Condition without a null check.
        var entry = new DiagnosticsLogEntry { Type = type, Condition = condition ?? "", StackTrace = stackTrace ?? "", Time = DateTime.Now };
        if (entries.Count >= memoryLimit)
        {
            // Makes room for the entry about to be added. With 2000 stored and a limit of 2000,
            // one goes; if the limit was lowered to 500, 1501 go, leaving 499 plus the new one. A
            // limit of zero or less removes everything stored, and the new message is still kept.
            int remove = Math.Min(entries.Count, entries.Count - Math.Max(0, memoryLimit - 1));
            entries.RemoveRange(0, remove);
        }
        entries.Add(entry);
        if (type is Error or Exception) hasError = true;
    }

    public void Refilter()
    {
        // With nothing to hide, the view goes back to sharing the entries list instead of copying
        // it.
        if (string.IsNullOrEmpty(filter) && showInfo && showWarning && showError)
        {
            visibleEntries = entries;
            filtered = false;
            return;
        }
        var list = new List<DiagnosticsLogEntry>();
        foreach (var e in entries)
        {
            // An entry must pass both tests: its type is switched on, and its message contains the
            // filter text. The stack trace is not searched.
            if (!Shown(e.Type)) continue;
            if (!string.IsNullOrEmpty(filter) && e.Condition.IndexOf(filter, StringComparison.OrdinalIgnoreCase) < 0) continue;
            list.Add(e);
        }
        visibleEntries = list;
        filtered = true;
    }

    /// <summary>
    /// Five types share three switches: exceptions follow the error switch and asserts the info
    /// switch. An unknown number is shown regardless of them.
    /// </summary>
    private bool Shown(int type) => type switch
    {
        Error or Exception => showError,
        Warning => showWarning,
        Assert or Log => showInfo,
        _ => true,
    };

    /// <summary>The count line under the tools.</summary>
    internal string CountText
    {
        get
        {
            int n = filtered ? visibleEntries.Count : entries.Count;
            // Rebuilds the string only when the count or the mode changed, so an idle log makes no
            // new text on each draw.
            if (countText is null || n != countTextValue || filtered != countTextFiltered)
            {
                countTextValue = n;
                countTextFiltered = filtered;
                countText = filtered ? "Find " + n + " matching logs" : "Total " + n + " logs";
            }
            return countText;
        }
    }

    public void DrawPanel()
    {
        GuiLayout.BeginHorizontal();
        if (GuiLayout.Button("Clear", DiagnosticsSkin.BenchButton, GuiLayout.Width(60)))
        {
            // Both lists are cleared because a filtered view is a list of its own; when they are
            // the same object the second call finds it empty.
            entries.Clear();
            visibleEntries.Clear();
        }
        string typed = GuiLayout.TextField(filter ?? "", GuiLayout.Height(20));
        // Refilter walks all the entries, so it runs only when the text really changed. A null
        // filter differs from the empty text drawn for it, and is replaced by it here.
        if (!string.Equals(typed, filter, StringComparison.Ordinal))
        {
            filter = typed;
            Refilter();
        }
        var saved = Gui.Color;
        // Tints the three switches to hint at their type; the saved colour must be put back before
        // the rest of the panel is drawn.
        Gui.Color = new Color(0.75f, 0.5f, 0.5f, 1);
        bool e = GuiLayout.Toggle(showError, "Error", DiagnosticsSkin.BenchToggle, GuiLayout.Width(80));
        Gui.Color = new Color(0.95f, 0.95f, 0.3f, 1);
        bool w = GuiLayout.Toggle(showWarning, "Warning", DiagnosticsSkin.BenchToggle, GuiLayout.Width(80));
        Gui.Color = new Color(0.5f, 0.75f, 0.5f, 1);
        bool i = GuiLayout.Toggle(showInfo, "Debug", DiagnosticsSkin.BenchToggle, GuiLayout.Width(80));
        Gui.Color = saved;
        // The new states are gathered in locals first, so one pass over the entries covers
        // whichever switches changed.
        if (e != showError || w != showWarning || i != showInfo)
        {
            showError = e;
            showWarning = w;
            showInfo = i;
            Refilter();
        }
        GuiLayout.EndHorizontal();

        GuiLayout.Label(CountText, GuiLayout.Height(20));
        GuiLayout.Space(5);
        scrollPosition = GuiLayout.BeginScrollView(scrollPosition, Gui.Skin.TextArea);
        // Skips to the newest rows: 350 visible entries with a limit of 200 start at index 150.
        // With fewer than the limit it starts at 0.
        int first = Math.Max(0, visibleEntries.Count - showLimit);
        for (int index = first; index < visibleEntries.Count; index++) DrawRow(index, visibleEntries[index]);
        GuiLayout.FlexibleSpace();
        GuiLayout.EndScrollView();
        GuiLayout.Space(10);
    }

    private void DrawRow(int index, DiagnosticsLogEntry entry)
    {
        // Striping follows the position in the visible list, so neighbouring rows differ under a
        // filter too.
        GuiLayout.BeginHorizontal(index % 2 == 0 ? DiagnosticsSkin.LogItemEvenLine : DiagnosticsSkin.LogItemOddLine);
        var saved = Gui.Color;
        switch (entry.Type)
        {
            case Error or Exception:
                GuiLayout.Label(errorIcon, DiagnosticsSkin.LogIcon);
                // Set after the icon is drawn, so the colour tints the two text labels and not the
                // icon, which has its own.
                Gui.Color = new Color(1, 0, 0, 1);
                break;
            case Warning:
                GuiLayout.Label(warningIcon, DiagnosticsSkin.LogIcon);
                Gui.Color = WarningYellow;
                break;
            case Assert or Log:
                GuiLayout.Label(infoIcon, DiagnosticsSkin.LogIcon);
                Gui.Color = new Color(1, 1, 1, 1);
                break;
        }
        GuiLayout.Label(entry.Line);
        GuiLayout.Label(entry.StackTrace);
        Gui.Color = saved;
        GuiLayout.EndHorizontal();
    }
}
