using System.Reflection;
using System.Runtime.Loader;

// Runs one static method of a test assembly in a process of its own, so that a test whose fault
// would end the process (a native abort) shows up as a failed test instead of a dead test host.
// Arguments: the assembly's path, the type's full name, the method's name. The method takes no
// arguments and returns nothing or a string; its result is printed after "RESULT:".
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: ChildHost <assembly> <type> <method>");
    return 64;
}

var dir = Path.GetDirectoryName(Path.GetFullPath(args[0]))!;
AssemblyLoadContext.Default.Resolving += (ctx, name) =>
{
    var candidate = Path.Combine(dir, name.Name + ".dll");
    return File.Exists(candidate) ? ctx.LoadFromAssemblyPath(candidate) : null;
};

try
{
    var assembly = AssemblyLoadContext.Default.LoadFromAssemblyPath(Path.GetFullPath(args[0]));
    var type = assembly.GetType(args[1], throwOnError: true)!;
    var method = type.GetMethod(args[2], BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new MissingMethodException(args[1], args[2]);
    var result = method.Invoke(null, null);
    Console.Out.WriteLine("RESULT:" + result);
    Console.Out.Flush();
    return 0;
}
catch (TargetInvocationException e) when (e.InnerException is { } inner)
{
    Console.Out.WriteLine("EXCEPTION:" + inner);
    return 3;
}
