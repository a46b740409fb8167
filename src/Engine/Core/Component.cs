/*
 * Gives a component access to its object and siblings by forwarding nearly everything to the
 * GameObject it is attached to. GameObject calls Attach right after constructing the component, so
 * the constructor itself can't use Transform, Tag or the lookups: they throw until then.
 * Destruction is handed to the current World.
 */
namespace Engine.Core;

/// <summary>A part attached to a scene object. Its name and tag are the object's.</summary>
[Engine.Scripting.LuaClass]
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>
    /// Tests the bare reference, not the overloaded ==, so a destroyed object is still returned
    /// instead of throwing.
    /// </summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        // Before Attach the component keeps a name of its own; afterwards reads and writes go to
        // the object, so renaming a component renames its object.
        get => _gameObject?.Name ?? base.Name;
        set { if (_gameObject is not null) _gameObject.Name = value; else base.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    internal override void DestroyNow()
    {
        if (_destroyed) return;
        // GameObject holds exactly one transform for its whole life, so the request is logged and
        // dropped.
        if (this is Transform)
        {
            Log.Error("Destroying a transform is not allowed; destroy its object instead: " + Name);
            return;
        }
        World.Current.DestroyComponent(this);
    }

    /// <summary>Engine rooms hook here to let go of what a component holds once it is destroyed.</summary>
    internal virtual void OnComponentDestroyed() { }
}
