/*
 * Uses an Engine type to make its assembly load, then checks the name.
 */
namespace Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void EngineAssemblyLoads() => Assert.Equal("Engine", typeof(Engine.Core.EngineInfo).Assembly.GetName().Name);
}
