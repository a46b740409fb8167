using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a transform and a list of components.
/// Made with <c>new GameObject(name)</c> it joins the active scene (or the scene being built);
/// <see cref="CreateTemplate"/> makes one that belongs to no scene, whose components never run:
/// templates are what clones are made from.
/// </summary>
[Engine.Scripting.LuaClass]
public sealed class GameObject : EngineObject, ISibling
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> _components = new(4);
    internal SceneData? _scene;           // meaningful on roots only
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _destroying;
    private string _tag = Untagged;
    private int _layer;
    private int _rootSlot = -1;           // place in its scene's root list

    int ISibling.SiblingSlot
    {
        get => _rootSlot;
        set => _rootSlot = value;
    }

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, World.Current.SceneForNewObjects) { }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    private GameObject(string name, SceneData? scene)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (scene is not null)
        {
            _scene = scene;
            scene.Roots.Add(this);
            World.Current.RefreshActive(this);
        }
    }

    /// <summary>A scene object outside every scene (a template); its components do not run.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (SceneData?)null);

    public Transform Transform { get; }

    /// <summary>The scene the object's root belongs to; invalid for templates.</summary>
    public Scene Scene => new(Root._scene);

    /// <summary>True when the object belongs to no scene.</summary>
    public bool IsTemplate => Root._scene is null;

    internal GameObject Root
    {
        get
        {
            var t = Transform;
            while (t.Parent is not null) t = t.Parent;
            return t.GameObject;
        }
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Layer number 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every parent active, and in a loaded scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool value)
    {
        CheckAlive(this);
        if (_activeSelf == value) return;
        _activeSelf = value;
        World.Current.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of a runtime type, after the components its type requires.</summary>
    public Component AddComponent(Type type)
    {
        CheckAlive(this);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.IsGenericTypeDefinition)
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("Every object has exactly one transform.", nameof(type));
        foreach (var required in ComponentTypeInfo.Get(type).Required)
        {
            if (GetComponent(required) is null) AddComponent(required);
        }
        if (ComponentTypeInfo.Get(type).DisallowMultiple && GetComponent(type) is not null)
        {
            Log.Warning($"Can't add a second '{type.Name}' to '{Name}': the type allows only one.");
            return GetComponent(type)!;
        }
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.Attach(this);
        _components.Add(c);
        if (_activeInHierarchy && c is Behaviour b) World.Current.ActivateBehaviour(b);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T t && !list[i]._destroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (!c._destroyed && type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> result) where T : class
    {
        result.Clear();
        foreach (var c in _components)
        {
            if (!c._destroyed && c is T t) result.Add(t);
        }
    }

    public Component[] GetComponents(Type type) =>
        _components.Where(c => !c._destroyed && type.IsInstanceOfType(c)).ToArray();

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform._children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(this, includeInactive, result);
        return result.ToArray();
    }

    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> result) where T : class
    {
        if (!includeInactive && !go._activeInHierarchy) return;
        foreach (var c in go._components)
        {
            if (!c._destroyed && c is T t) result.Add(t);
        }
        foreach (var child in go.Transform._children) CollectInChildren(child.GameObject, includeInactive, result);
    }

    /// <summary>The first component of the type on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject._activeInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject._activeInHierarchy) continue;
            foreach (var c in t.GameObject._components)
            {
                if (!c._destroyed && c is T x) result.Add(x);
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// Finds an active object in the loaded scenes by name, or by a "/"-separated path from a
    /// root ("/Root/Child" or "Root/Child").
    /// </summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            var path = name.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var root in World.Current.EnumerateRoots())
            {
                if (root.Name != rootName || !root._activeInHierarchy) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t is not null && t.GameObject._activeInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var go in World.Current.EnumerateSceneObjects(includeInactive: false))
        {
            if (go.Name == name) return go;
        }
        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in World.Current.EnumerateSceneObjects(includeInactive: false))
        {
            if (go._tag == tag) return go;
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        World.Current.EnumerateSceneObjects(includeInactive: false).Where(g => g._tag == tag).ToArray();

    internal override void DestroyNow()
    {
        if (_destroyed) return;
        World.Current.DestroyGameObject(this);
    }
}
