using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using Engine.Scripting.Native;
using static Engine.Scripting.Native.LuaApi;

namespace Engine.Scripting;

/// <summary>
/// One Lua state (LuaJIT): created with the base libraries, LPeg, cjson, cjson.safe, socket.core,
/// mime.core and struct reachable by require, and the file source behind require. Several states
/// may exist at once; every reference knows the state it came from. Main thread only.
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    /// <summary>Name under which <see cref="Start"/> asks the file source for the start-up script.</summary>
    public const string StartupScript = "engine/startup";

    private readonly ConcurrentQueue<int> releaseLater = new();
    private volatile int releasesPending;
    private int depth;
    private bool closeRequested;
    private int handlerRef;
    private int lastErrorRef;
    private int bootRef;
    private int callMemberRef;
    private int callMemberOptRef;
    private int collectRef;
    private int describeRef;

    public LuaState()
    {
        LuaNativeLibrary.EnsureLoaded();
        L = luaL_newstate();
        if (L == IntPtr.Zero) throw new InvalidOperationException("luaL_newstate failed");
        Objects = new LuaObjectTable();
        Classes = new LuaClassRegistry(this);
        Delegates = new LuaDelegateFactory(this);
        luaL_openlibs(L);
        if (!LuaNativeLibrary.CompilerHasRoom) luaJIT_setmode(L, 0, JitEngineOff);
        Bootstrap();
        ValueClasses = LuaValueTypes.Load(this, L);
        OpenModules();
        CheckStackLayout();
        Classes.Initialise();
    }

    private IntPtr l;
    private int leafDepth;

    /// <summary>
    /// The native state. Not to be had while a direct member call (<see cref="LuaLeafAttribute"/>)
    /// runs: compiled Lua code is then in the middle of a trace, and anything pushed or called on
    /// the state would land in frames the trace has not written back.
    /// </summary>
    internal IntPtr L
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => leafDepth == 0 ? l : throw LeafReentry();
        private set => l = value;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static LuaException LeafReentry() =>
        new("a member marked [LuaLeaf] used the Lua state; only members that run no Lua may be marked");

    /// <summary>Numbers exchanged with members called straight from compiled code (pinned: Lua writes it through its address).</summary>
    internal double[] LeafBuffer { get; } = GC.AllocateArray<double>(LuaLeafMember.BufferLength, pinned: true);

    internal unsafe nint LeafBufferAddress => (nint)System.Runtime.CompilerServices.Unsafe.AsPointer(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(LeafBuffer));

    /// <summary>The message of the last direct member call that threw, until Lua takes it.</summary>
    internal string? LeafError { get; set; }

    internal void EnterLeaf() => leafDepth++;

    internal void ExitLeaf() => leafDepth--;

    /// <summary>Hands the kept message to Lua's wrapper, which raises it.</summary>
    internal string TakeLeafError()
    {
        var m = LeafError ?? "a member called straight from compiled code failed";
        LeafError = null;
        return m;
    }

    /// <summary>The lua_State pointer, for native interop (zero once closed). Host code never needs it.</summary>
    public IntPtr NativeHandle => l;

    internal LuaObjectTable Objects { get; }

    internal LuaClassRegistry Classes { get; }

    internal LuaDelegateFactory Delegates { get; }

    internal LuaValueTypes.Classes ValueClasses { get; } = null!;

    /// <summary>Whether the state has been closed.</summary>
    public bool IsClosed => l == IntPtr.Zero || closeRequested;

    /// <summary>Whether <see cref="Start"/> has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Raised at the start of <see cref="Close"/>, while the state can still be used; a handler that throws is logged.</summary>
    public event Action<LuaState>? Closing;

    /// <summary>Number of host objects the state's Lua values hold.</summary>
    public int ObjectCount => Objects.Count;

    /// <summary>Memory in use by the state, in kilobytes.</summary>
    public int MemoryKilobytes => IsClosed ? 0 : lua_gc(L, GcCount, 0);

    /// <summary>Runs the layer's start-up script (read through the file source; the built-in copy when the source has none).</summary>
    public void Start()
    {
        ThrowIfClosed();
        var bytes = LuaFileSource.Current.Read(StartupScript) ?? ReadResource("engine/startup.lua");
        DoBuffer(bytes, StartupScript);
        IsStarted = true;
    }

    /// <summary>Runs a chunk of Lua source and returns its results.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk") => RunChunk(Encoding.UTF8.GetBytes(chunk), chunkName, false);

    /// <summary>Runs the script <paramref name="name"/> read through the file source ("a.b" or "a/b", no extension).</summary>
    public object?[] DoFile(string name)
    {
        ThrowIfClosed();
        var path = name.Replace('.', '/');
        var bytes = LuaFileSource.Current.Read(path) ?? throw new LuaException($"cannot open {path}: not found in the file source");
        return DoBuffer(bytes, path);
    }

    /// <summary>Runs a chunk given as bytes; <paramref name="chunkName"/> names it in error messages.</summary>
    public object?[] DoBuffer(byte[] bytes, string chunkName) => RunChunk(bytes, chunkName, true);

    internal object?[] RunChunk(byte[] bytes, string chunkName, bool isFile)
    {
        ThrowIfClosed();
        DrainReleases();
        int top = lua_gettop(L);
        lua_rawgeti(L, RegistryIndex, handlerRef);
        Load(bytes, isFile ? "@" + chunkName + ".lua" : "=" + chunkName, top);
        return PCallResults(top, 0);
    }

    private void Load(byte[] bytes, string chunkName, int top)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        int status;
        fixed (byte* p = bytes)
        fixed (byte* n = name)
            status = luaL_loadbuffer(L, p == null ? n : p, (nuint)bytes.Length, n);
        if (status != StatusOk)
        {
            var msg = LuaConvert.ToStr(L, -1) ?? "syntax error";
            lua_settop(L, top);
            throw new LuaException(msg);
        }
    }

    /// <summary>A full garbage collection of the state.</summary>
    public void FullGC()
    {
        if (IsClosed) return;
        DrainReleases();
        // Protected: a finalizer's error stays inside the call instead of reaching host frames.
        int top = lua_gettop(L);
        lua_rawgeti(L, RegistryIndex, collectRef);
        if (PCall(0, 0, 0) != StatusOk) Engine.Core.Log.Error("LuaState: full collection failed: " + LuaConvert.ToStr(L, -1));
        SetTop(top);
    }

    /// <summary>Closes the state; references of it become absent and calls through them are skipped.</summary>
    public void Close()
    {
        if (IsClosed) return;
        Engine.Core.Multicast.Raise(Closing, this); // a failing handler is logged; the state still closes
        closeRequested = true;
        if (depth == 0) FinishClose();
    }

    /// <summary>
    /// Frees the native state. A close asked for while Lua code runs (a script destroying the
    /// state's owner) is finished once the outermost call into Lua has returned.
    /// </summary>
    private void FinishClose()
    {
        var handle = L;
        L = IntPtr.Zero;
        closeRequested = false;
        lua_close(handle);
        LuaHostFunctions.ReleaseAll(this);
        LuaLeafCalls.ReleaseAll(this);
        Objects.Clear();
        Delegates.Clear();
        releaseLater.Clear();
    }

    /// <summary>lua_pcall counted in <see cref="depth"/>; no managed exception crosses the native call.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private int PCall(int nargs, int nresults, int errfunc)
    {
        depth++;
        int status = lua_pcall(L, nargs, nresults, errfunc);
        depth--;
        return status;
    }

    private void FinishDeferredClose()
    {
        if (closeRequested && depth == 0 && L != IntPtr.Zero) FinishClose();
    }

    public void Dispose() => Close();

    // ---- globals ----

    /// <summary>The global function at a dotted name ("debug.traceback"); logs a miss and returns null.</summary>
    public LuaFunction? GetFunction(string dottedName)
    {
        var f = Lookup(dottedName) as LuaFunction;
        if (f == null) Engine.Core.Log.Error($"LuaState: function \"{dottedName}\" not found");
        return f;
    }

    /// <summary>The global table at a dotted name; logs a miss and returns null.</summary>
    public LuaTable? GetTable(string dottedName)
    {
        var t = Lookup(dottedName) as LuaTable;
        if (t == null) Engine.Core.Log.Error($"LuaState: table \"{dottedName}\" not found");
        return t;
    }

    /// <summary>The global table at a dotted name, or null without logging.</summary>
    public LuaTable? FindTable(string dottedName) => Lookup(dottedName) as LuaTable;

    /// <summary>The global value at a dotted name (raw lookups), converted; null when missing.</summary>
    public object? this[string dottedName]
    {
        get => Lookup(dottedName);
        set => SetGlobal(dottedName, value);
    }

    private object? Lookup(string dottedName)
    {
        if (IsClosed) return null;
        int top = lua_gettop(L);
        try
        {
            if (!PushPath(dottedName, false)) return null;
            var value = LuaConvert.ToAny(this, L, -1);
            if (value is LuaFunction f) f.Name = dottedName;
            return value;
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>Pushes the value at a dotted path of globals; with create, makes missing tables on the way (all but the last part).</summary>
    private bool PushPath(string dottedName, bool create, bool parentOnly = false)
    {
        lua_pushvalue(L, GlobalsIndex);
        var parts = dottedName.Split('.');
        int last = parentOnly ? parts.Length - 1 : parts.Length;
        for (int i = 0; i < last; i++)
        {
            if (lua_type(L, -1) != TypeTable) { lua_pop(L, 1); return false; }
            LuaConvert.PushString(L, parts[i]);
            lua_rawget(L, -2);
            if (create && lua_type(L, -1) == TypeNil)
            {
                lua_pop(L, 1);
                lua_newtable(L);
                LuaConvert.PushString(L, parts[i]);
                lua_pushvalue(L, -2);
                lua_rawset(L, -4);
            }
            lua_remove(L, -2);
        }
        return lua_type(L, -1) != TypeNil;
    }

    private void SetGlobal(string dottedName, object? value)
    {
        ThrowIfClosed();
        int top = lua_gettop(L);
        try
        {
            PushPath(dottedName, true, parentOnly: true);
            if (lua_type(L, -1) != TypeTable) throw new InvalidOperationException($"\"{dottedName}\": parent is not a table");
            LuaConvert.PushString(L, dottedName[(dottedName.LastIndexOf('.') + 1)..]);
            LuaConvert.PushObject(this, L, value);
            lua_rawset(L, -3);
        }
        finally { lua_settop(L, top); }
    }

    /// <summary>Pushes the value at a dotted path of globals (raw lookups; nil when missing).</summary>
    internal void PushGlobal(string dottedName) => PushPath(dottedName, false);

    /// <summary>Pushes the table at a dotted path of globals, creating missing tables (for bindings).</summary>
    internal void PushNamespace(string dottedName)
    {
        PushPath(dottedName, true);
        if (lua_type(L, -1) != TypeTable) throw new InvalidOperationException($"\"{dottedName}\" is not a table");
    }

    /// <summary>A new empty table.</summary>
    public LuaTable NewTable()
    {
        ThrowIfClosed();
        lua_newtable(L);
        var t = MakeTable(L, -1);
        lua_pop(L, 1);
        return t;
    }

    /// <summary>Makes classes visible to Lua (see <see cref="LuaClassAttribute"/>).</summary>
    public void Bind(params Type[] types)
    {
        ThrowIfClosed();
        Classes.Bind(types);
    }

    /// <summary>Binds every class of the assembly that carries <see cref="LuaClassAttribute"/>.</summary>
    public void BindAssembly(Assembly assembly) => Bind(LuaBinder.MarkedTypes(assembly));

    /// <summary>A host delegate of type <typeparamref name="T"/> that calls the Lua function.</summary>
    public T CreateDelegate<T>(LuaFunction function) where T : Delegate => (T)LuaDelegateFactory.Create(function, typeof(T));

    // ---- calls (used by the references) ----

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal int BeginCall(LuaRef fn)
    {
        if (releasesPending != 0) DrainReleases();
        return LuaNativeLibrary.BeginCall(L, handlerRef, fn.Reference);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void EndCall(int top, int nargs, int nresults)
    {
        if (PCall(nargs, nresults, top + 1) != StatusOk) ThrowError(top);
    }

    /// <summary>
    /// Calls fn with the first n of the numbers and no results in one native crossing; a Lua
    /// error comes back as a <see cref="LuaException"/>, as from <see cref="EndCall"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal unsafe void CallNumbers(LuaRef fn, int n, double a, double b, double c = 0, double d = 0)
    {
        if (releasesPending != 0) DrainReleases();
        depth++;
        int status = LuaNativeLibrary.CallNumbers(L, handlerRef, fn.Reference, n, a, b, c, d);
        depth--;
        if (status != StatusOk) ThrowError(lua_gettop(L) - 2);
        if (closeRequested) FinishDeferredClose();
    }

    /// <summary>Starts a <see cref="LuaCallRun"/>: pushes the message handler and fn; returns the top before them.</summary>
    internal int BeginRun(LuaRef fn) => BeginCall(fn);

    /// <summary>One call of a run begun at <paramref name="top"/>, with two numbers and no results.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal unsafe void CallInRun(int top, double a, double b)
    {
        if (releasesPending != 0) DrainReleases();
        depth++;
        int status = LuaNativeLibrary.CallPushed(L, top, 2, a, b);
        depth--;
        if (status != StatusOk) ThrowError(top);
        if (closeRequested) FinishDeferredClose();
    }

    /// <summary>Ends a run begun at <paramref name="top"/> (nothing to do once the state is closed).</summary>
    internal void EndRun(int top)
    {
        if (L == IntPtr.Zero) return;
        SetTop(top);
    }

    internal void SetTop(int top)
    {
        lua_settop(L, top);
        if (closeRequested) FinishDeferredClose();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void Push<T>(T value) => LuaConvert.Push(this, L, value);

    /// <summary>
    /// The first result of a call made with one result, converted to R: nil (the function
    /// returned nothing) gives the default of R; a value that does not convert is a
    /// <see cref="LuaException"/> naming the function.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal R? TakeResult<R>(int top, LuaRef fn)
    {
        if (typeof(R) == typeof(double) || typeof(R) == typeof(float) || typeof(R) == typeof(int))
        {
            var d = lua_tonumber(L, top + 2);
            if (d == 0 && lua_type(L, top + 2) != TypeNumber) return TakeConverted<R>(top, fn);
            if (typeof(R) == typeof(int) && !(d > -2147483649d && d < 2147483648d)) return TakeConverted<R>(top, fn);
            lua_settop(L, top);
            if (closeRequested) FinishDeferredClose();
            if (typeof(R) == typeof(double)) return (R)(object)d;
            if (typeof(R) == typeof(float)) return (R)(object)(float)d;
            return (R)(object)(int)d;
        }
        return TakeConverted<R>(top, fn);
    }

    private R? TakeConverted<R>(int top, LuaRef fn)
    {
        try
        {
            if (lua_type(L, top + 2) <= TypeNil) return default;
            return LuaConvert.Check<R>(this, L, top + 2);
        }
        catch (LuaArgumentException e)
        {
            throw new LuaException($"the result of {Describe(fn)} is no {LuaConvert.FriendlyName(typeof(R))}: {e.Expected} expected, got {e.Got}");
        }
        finally
        {
            lua_settop(L, top);
            FinishDeferredClose();
        }
    }

    /// <summary>How a function is named in host errors: its global name when known, and where it was defined.</summary>
    internal string Describe(LuaRef fn)
    {
        var where = "";
        if (!IsClosed && fn.IsAlive)
        {
            int top = lua_gettop(L);
            lua_rawgeti(L, RegistryIndex, describeRef);
            fn.Push(L);
            if (lua_pcall(L, 1, 1, 0) == StatusOk) where = LuaConvert.ToStr(L, -1) ?? "";
            lua_settop(L, top);
        }
        var name = (fn as LuaFunction)?.Name;
        return name != null ? $"Lua function '{name}' ({where})" : $"the Lua function at {where}";
    }

    internal object?[] CallRef(LuaRef fn, object?[] args)
    {
        var top = BeginCall(fn);
        return PushArgsAndCall(top, args);
    }

    /// <summary>Calls fn with one argument taken from the registry (a coroutine, for the routine host).</summary>
    internal void CallWithRegistryValue(LuaFunction fn, int reference)
    {
        var top = BeginCall(fn);
        lua_rawgeti(L, RegistryIndex, reference);
        EndCall(top, 1, 0);
        SetTop(top);
    }

    private object?[] PushArgsAndCall(int top, object?[] args)
    {
        ReserveArguments(top, args.Length);
        foreach (var a in args) LuaConvert.PushObject(this, L, a);
        return PCallResults(top, args.Length);
    }

    /// <summary>Makes room for the arguments of a call, or restores the stack and throws.</summary>
    private void ReserveArguments(int top, int count)
    {
        if (count <= LuaConvert.FreeSlots || LuaConvert.Reserve(L, count + LuaConvert.FreeSlots)) return;
        SetTop(top);
        throw new LuaException($"cannot pass {count} arguments to a Lua function: the Lua stack has no room for them");
    }

    private object?[] PCallResults(int top, int nargs)
    {
        if (PCall(nargs, MultipleResults, top + 1) != StatusOk) ThrowError(top);
        return TakeResults(top);
    }

    private object?[] TakeResults(int top)
    {
        int n = lua_gettop(L) - top - 1;
        if (n > LuaConvert.FreeSlots && !LuaConvert.Reserve(L, 2))
        {
            SetTop(top);
            throw new LuaException($"cannot take {n} results of a Lua call: the Lua stack has no room left");
        }
        var results = n == 0 ? [] : new object?[n];
        for (int i = 0; i < n; i++) results[i] = LuaConvert.ToAny(this, L, top + 2 + i);
        lua_settop(L, top);
        FinishDeferredClose();
        return results;
    }

    internal object?[] CallMember(LuaTable table, string member, bool self, object?[] args, bool optional = false)
    {
        if (releasesPending != 0) DrainReleases();
        int top = lua_gettop(L);
        lua_rawgeti(L, RegistryIndex, handlerRef);
        lua_rawgeti(L, RegistryIndex, optional ? callMemberOptRef : callMemberRef);
        table.Push(L);
        LuaConvert.PushString(L, member);
        if (self) table.Push(L);
        ReserveArguments(top, args.Length);
        foreach (var a in args) LuaConvert.PushObject(this, L, a);
        if (PCall(args.Length + (self ? 3 : 2), MultipleResults, top + 1) != StatusOk) ThrowError(top);
        return TakeResults(top);
    }

    private void ThrowError(int top)
    {
        string message;
        var t = lua_type(L, -1);
        if (t == TypeString || t == TypeNumber) message = LuaConvert.ToStr(L, -1)!;
        else if (t == TypeUserdata && Objects.GetRaw(L, -1, out var ours) is { } o && ours) message = o.ToString() ?? "";
        else message = $"(error object is a {LuaConvert.TypeName(t)} value)";
        lua_rawgeti(L, RegistryIndex, lastErrorRef);
        lua_rawgeti(L, -1, 1);
        var traceback = LuaConvert.ToStr(L, -1);
        lua_pushnil(L);
        lua_rawseti(L, -3, 1);
        lua_settop(L, top);
        FinishDeferredClose();
        throw new LuaException(message, traceback);
    }

    // ---- raw table access ----

    internal object? RawGet(LuaTable t, string key)
    {
        int top = lua_gettop(L);
        t.Push(L);
        LuaConvert.PushString(L, key);
        lua_rawget(L, -2);
        var v = LuaConvert.ToAny(this, L, -1);
        lua_settop(L, top);
        return v;
    }

    internal object? RawGet(LuaTable t, int index)
    {
        int top = lua_gettop(L);
        t.Push(L);
        lua_rawgeti(L, -1, index);
        var v = LuaConvert.ToAny(this, L, -1);
        lua_settop(L, top);
        return v;
    }

    internal void RawSet(LuaTable t, string key, object? value)
    {
        int top = lua_gettop(L);
        t.Push(L);
        LuaConvert.PushString(L, key);
        LuaConvert.PushObject(this, L, value);
        lua_rawset(L, -3);
        lua_settop(L, top);
    }

    internal void RawSet(LuaTable t, int index, object? value)
    {
        int top = lua_gettop(L);
        t.Push(L);
        LuaConvert.PushObject(this, L, value);
        lua_rawseti(L, -2, index);
        lua_settop(L, top);
    }

    internal int RawLength(LuaTable t)
    {
        t.Push(L);
        int n = (int)lua_objlen(L, -1);
        lua_pop(L, 1);
        return n;
    }

    internal List<KeyValuePair<object, object?>> RawEntries(LuaTable t)
    {
        var list = new List<KeyValuePair<object, object?>>();
        int top = lua_gettop(L);
        t.Push(L);
        lua_pushnil(L);
        while (lua_next(L, top + 1) != 0)
        {
            var key = LuaConvert.ToAny(this, L, -2);
            var value = LuaConvert.ToAny(this, L, -1);
            if (key != null) list.Add(new(key, value));
            lua_pop(L, 1);
        }
        lua_settop(L, top);
        return list;
    }

    // ---- references ----

    internal LuaFunction MakeFunction(IntPtr L, int idx)
    {
        var id = lua_topointer(L, idx);
        lua_pushvalue(L, idx);
        return new LuaFunction(this, luaL_ref(L, RegistryIndex), id);
    }

    internal LuaTable MakeTable(IntPtr L, int idx)
    {
        var id = lua_topointer(L, idx);
        lua_pushvalue(L, idx);
        return new LuaTable(this, luaL_ref(L, RegistryIndex), id);
    }

    internal void Unref(int reference) => luaL_unref(L, RegistryIndex, reference);

    internal void ReleaseLater(int reference)
    {
        if (IsClosed) return;
        releaseLater.Enqueue(reference);
        releasesPending = 1;
    }

    private void DrainReleases()
    {
        releasesPending = 0;
        while (releaseLater.TryDequeue(out var r)) luaL_unref(L, RegistryIndex, r);
    }

    private void ThrowIfClosed()
    {
        if (IsClosed) throw new ObjectDisposedException(nameof(LuaState));
    }

    // ---- set-up ----

    internal static byte[] ReadResource(string name)
    {
        using var stream = typeof(LuaState).Assembly.GetManifestResourceStream("Engine.Scripting.Lua." + name)
            ?? throw new InvalidOperationException("missing built-in script " + name);
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>Pushes a closure of a room-internal host function.</summary>
    internal void PushFunction(Func<IntPtr, int> body) => LuaHostFunctions.Push(L, new LuaFunctionCallable(this, body));

    private void Bootstrap()
    {
        int top = lua_gettop(L);
        Load(ReadResource("bootstrap.lua"), "=bootstrap", top);
        PushFunction(ReadFileFromLua);
        PushFunction(IsNullFromLua);
        PushFunction(LogErrorFromLua);
        if (lua_pcall(L, 3, 1, 0) != StatusOk)
            throw new InvalidOperationException("bootstrap failed: " + LuaConvert.ToStr(L, -1));
        bootRef = RefField("handler", out handlerRef, keepTable: true);
        RefField("lasterror", out lastErrorRef);
        RefField("callmember", out callMemberRef);
        RefField("callmemberopt", out callMemberOptRef);
        RefField("collect", out collectRef);
        RefField("describe", out describeRef);
        RefField("objects", out var objectsRef);
        Objects.CacheRef = objectsRef;
        lua_settop(L, top);
    }

    /// <summary>Refs the field of the bootstrap table on top; with keepTable also refs the table itself.</summary>
    private int RefField(string name, out int fieldRef, bool keepTable = false)
    {
        LuaConvert.PushString(L, name);
        lua_rawget(L, -2);
        fieldRef = luaL_ref(L, RegistryIndex);
        if (!keepTable) return 0;
        lua_pushvalue(L, -1);
        return luaL_ref(L, RegistryIndex);
    }

    /// <summary>Pushes a field of the bootstrap table (the class lookup makers).</summary>
    internal void PushBootField(string name)
    {
        lua_rawgeti(L, RegistryIndex, bootRef);
        LuaConvert.PushString(L, name);
        lua_rawget(L, -2);
        lua_remove(L, -2);
    }

    /// <summary>Calls the function below its one argument on the stack, leaving its one result (host level only).</summary>
    internal void CallSetup(int nargs)
    {
        if (lua_pcall(L, nargs, 1, 0) != StatusOk)
            throw new InvalidOperationException("set-up call failed: " + LuaConvert.ToStr(L, -1));
    }

    private void OpenModules()
    {
        int top = lua_gettop(L);
        // package.preload: the C modules and our struct module load on first require.
        PushPath("package.preload", false);
        foreach (var m in LuaNativeLibrary.Modules)
        {
            LuaConvert.PushString(L, m.Name);
            lua_pushcclosure(L, LuaNativeLibrary.Opener(m.Name), 0);
            lua_rawset(L, -3);
        }
        LuaConvert.PushString(L, "struct");
        PushFunction(LuaStructModule.Open(this));
        lua_rawset(L, -3);
        lua_settop(L, top);

        // LPeg is opened into the state at once (it sets the global lpeg), as are cjson and cjson.safe.
        DoString("require 'lpeg'; require 'cjson'; require 'cjson.safe'", "modules");
    }

    /// <summary>
    /// The C entry reads the host object of a method call straight from the Lua stack once it has
    /// compared that reading with the library's own API (engine_lua_check_layout) on values of
    /// every kind that Lua code makes, given here, and on more that the check makes itself.
    /// Where they do not agree, every state uses the API.
    /// </summary>
    private void CheckStackLayout()
    {
        const string probe = """
            local check = ...
            local ok, ffi = pcall(require, "ffi")
            local c1, c2, c3 = nil, nil, nil
            if ok then c1, c2, c3 = ffi.new("uint64_t[2]"), ffi.new("int64_t", 7), ffi.cast("void *", 0) end
            return check(c1, c2, c3, coroutine.create(print), print, check, function() end, {}, "s", 1.5, -0.0,
                0 / 0, 1 / 0, -1 / 0, 2 ^ 53, true, false, nil, newproxy(false), newproxy(true), io.stdout, require("cjson").null)
            """;
        int top = lua_gettop(L);
        Load(Encoding.UTF8.GetBytes(probe), "=layout", top);
        lua_pushcclosure(L, LuaNativeLibrary.CheckLayout, 0);
        bool agreed = lua_pcall(L, 1, 1, 0) == StatusOk && lua_toboolean(L, -1) != 0;
        lua_settop(L, top);
        if (!agreed && !stackCheckWarned)
        {
            stackCheckWarned = true;
            Engine.Core.Log.Warning("Lua: the stack check disagreed; host objects are read through the Lua API");
        }
    }

    private static bool stackCheckWarned;

    private int ReadFileFromLua(IntPtr L)
    {
        var name = LuaConvert.ToStr(L, 1);
        var bytes = name == null ? null : LuaFileSource.Current.Read(name);
        if (bytes == null) lua_pushnil(L);
        else LuaConvert.PushBytes(L, bytes);
        return 1;
    }

    private int LogErrorFromLua(IntPtr L)
    {
        Engine.Core.Log.Error(LuaConvert.ToStr(L, 1) ?? "(error without a message)");
        return 0;
    }

    private int IsNullFromLua(IntPtr L)
    {
        var o = Objects.GetRaw(L, 1, out var ours);
        lua_pushboolean(L, ours && LuaNullCheck.IsNull(o) ? 1 : 0);
        return 1;
    }
}
