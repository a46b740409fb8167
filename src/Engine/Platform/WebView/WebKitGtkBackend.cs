/*
 * Shows web pages in a GTK window and reports close requests and page loads as events. TryCreate
 * starts GTK once per process and builds the window with its view; the constructor then connects
 * native signals to static callbacks. Those callbacks receive a numeric id and look the instance
 * up in a shared table, as native code cannot simply hold a managed reference. GTK's pending
 * events are handled while Pump runs, so it must be called regularly until Dispose.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Platform.WebView;

/// <summary>
/// A borderless GTK window holding a WebKitGTK view (libwebkit2gtk-4.1), kept above other
/// windows. GTK runs on the main thread: <see cref="Pump"/> handles its pending events without
/// blocking. Closing the window is reported, not carried out; loads of other than http(s)
/// addresses are stopped.
/// </summary>
public sealed unsafe class WebKitGtkBackend : IWebViewBackend
{
    private const string Gtk = "libgtk-3.so.0", WebKit = "libwebkit2gtk-4.1.so.0", GObject = "libgobject-2.0.so.0";
    private static bool _gtkReady;
    /// <summary>
    /// Maps the id given to GTK as callback data to its instance; an entry also keeps the instance
    /// reachable until Dispose removes it.
    /// </summary>
    private static readonly Dictionary<nint, WebKitGtkBackend> Live = new();
    private static nint _nextId = 1;
    private readonly nint _id;
    private nint _window, _view;

    public event Action? Closed;
    public event Action<string>? NavigationStarted;

    private WebKitGtkBackend(nint window, nint view)
    {
        _window = window;
        _view = view;
        _id = _nextId++;
        Live[_id] = this;
        // Nothing checks these casts, so each function pointer must match the C signature of its
        // signal: delete-event returns an int, load-changed returns nothing.
        g_signal_connect_data(window, "delete-event", (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, int>)&OnDelete, _id, 0, 0);
        g_signal_connect_data(view, "load-changed", (nint)(delegate* unmanaged[Cdecl]<nint, int, nint, void>)&OnLoadChanged, _id, 0, 0);
    }

    /// <summary>Makes the window, or gives the reason it cannot be made (no libraries, no display).</summary>
    public static WebKitGtkBackend? TryCreate(out string? error)
    {
        error = null;
        try
        {
            // The flag is set only after a successful start, so a failed attempt is tried afresh
            // on the next call.
            if (!_gtkReady)
            {
                if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { error = "no display"; return null; }
                if (gtk_init_check(0, 0) == 0) { error = "GTK could not start"; return null; }
                _gtkReady = true;
            }
            var window = gtk_window_new(0);
            gtk_window_set_decorated(window, 0);
            gtk_window_set_keep_above(window, 1);
            var view = webkit_web_view_new();
            // The window now holds the view, so destroying the window takes the view with it.
            gtk_container_add(window, view);
            return new WebKitGtkBackend(window, view);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = e.Message;
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnDelete(nint widget, nint ev, nint data)
    {
        if (Live.TryGetValue(data, out var b))
        {
            // An exception must not escape into the native caller, where it would end the process,
            // so it is logged here.
            try { b.Closed?.Invoke(); }
            catch (Exception e) { Log.Exception(e); }
        }
        // Nonzero tells GTK the event is handled, which stops its default of destroying the
        // window, so _window stays valid.
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLoadChanged(nint view, int loadEvent, nint data)
    {
        // Event 0 is the start of a load; later stages are ignored, as are signals for an id
        // already removed.
        if (loadEvent != 0 || !Live.TryGetValue(data, out var b)) return;
        var url = Marshal.PtrToStringUTF8(webkit_web_view_get_uri(view)) ?? "";
        try
        {
            // A null address has become empty text, which fails this check, so the load stops and
            // NavigationStarted is not raised.
            if (!WebAddress.IsHttp(url)) { webkit_web_view_stop_loading(view); return; }
            b.NavigationStarted?.Invoke(url);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    public void SetFrame(int x, int y, int width, int height)
    {
        if (_window == 0) return;
        gtk_window_move(_window, x, y);
        // GTK wants sizes above zero, so a width of 0 or -5 becomes 1.
        gtk_window_resize(_window, Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>
    /// Dispose sets both handles to 0, which turns this call and those down to Hide into no-ops.
    /// </summary>
    public void Load(string url) { if (_view != 0 && WebAddress.IsHttp(url)) webkit_web_view_load_uri(_view, url); }
    public void Reload() { if (_view != 0) webkit_web_view_reload(_view); }
    public void GoBack() { if (_view != 0) webkit_web_view_go_back(_view); }
    public void GoForward() { if (_view != 0) webkit_web_view_go_forward(_view); }
    public void Stop() { if (_view != 0) webkit_web_view_stop_loading(_view); }
    public void Show() { if (_window != 0) gtk_widget_show_all(_window); }
    public void Hide() { if (_window != 0) gtk_widget_hide(_window); }

    public void Pump()
    {
        // The cap keeps a busy page from holding up the frame: with 100 events waiting, 64 run now
        // and 36 are left for the next call. The 0 argument keeps an iteration from blocking.
        for (int i = 0; i < 64 && gtk_events_pending() != 0; i++) gtk_main_iteration_do(0);
    }

    public void Dispose()
    {
        // Removed first, so signals raised during destruction find no instance and reach no
        // handler. A second call finds no entry and a zero handle, and does nothing.
        Live.Remove(_id);
        if (_window != 0) gtk_widget_destroy(_window);
        _window = _view = 0;
    }

    [DllImport(Gtk)] private static extern int gtk_init_check(nint argc, nint argv);
    [DllImport(Gtk)] private static extern nint gtk_window_new(int type);
    [DllImport(Gtk)] private static extern void gtk_window_set_decorated(nint window, int setting);
    [DllImport(Gtk)] private static extern void gtk_window_set_keep_above(nint window, int setting);
    [DllImport(Gtk)] private static extern void gtk_window_move(nint window, int x, int y);
    [DllImport(Gtk)] private static extern void gtk_window_resize(nint window, int w, int h);
    [DllImport(Gtk)] private static extern void gtk_container_add(nint container, nint widget);
    [DllImport(Gtk)] private static extern void gtk_widget_show_all(nint widget);
    [DllImport(Gtk)] private static extern void gtk_widget_hide(nint widget);
    [DllImport(Gtk)] private static extern void gtk_widget_destroy(nint widget);
    [DllImport(Gtk)] private static extern int gtk_events_pending();
    [DllImport(Gtk)] private static extern int gtk_main_iteration_do(int blocking);
    [DllImport(WebKit)] private static extern nint webkit_web_view_new();
    [DllImport(WebKit)] private static extern void webkit_web_view_load_uri(nint view, [MarshalAs(UnmanagedType.LPUTF8Str)] string uri);
    [DllImport(WebKit)] private static extern void webkit_web_view_reload(nint view);
    [DllImport(WebKit)] private static extern void webkit_web_view_go_back(nint view);
    [DllImport(WebKit)] private static extern void webkit_web_view_go_forward(nint view);
    [DllImport(WebKit)] private static extern void webkit_web_view_stop_loading(nint view);
    [DllImport(WebKit)] private static extern nint webkit_web_view_get_uri(nint view);
    [DllImport(GObject)] private static extern ulong g_signal_connect_data(nint instance, [MarshalAs(UnmanagedType.LPUTF8Str)] string signal, nint handler, nint data, nint destroy, int flags);
}
