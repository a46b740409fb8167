namespace Engine.Platform.JavaBridge;

/// <summary>The body of one Java method of a stand-in class or object: the arguments in, the result out (null for void).</summary>
public delegate object? JavaMethod(object?[] args);
