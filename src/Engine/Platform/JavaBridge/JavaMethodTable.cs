namespace Engine.Platform.JavaBridge;

/// <summary>Methods by name, shared by classes (statics) and objects (instance methods). Any thread.</summary>
internal sealed class JavaMethodTable
{
    private readonly Dictionary<string, JavaMethod> methods = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    public void Define(string name, JavaMethod body)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(body);
        lock (gate)
            methods[name] = body;
    }

    public object? Call(string owner, string name, object?[] args)
    {
        JavaMethod? body;
        lock (gate)
            methods.TryGetValue(name ?? string.Empty, out body);
        if (body is null)
            throw new JavaException($"java.lang.NoSuchMethodError: no method \"{name}\" in {owner}");
        try
        {
            return body(args ?? []);
        }
        catch (JavaException)
        {
            throw;
        }
        catch (Exception e)
        {
            throw new JavaException($"{owner}.{name}: {e.Message}", e);
        }
    }
}
