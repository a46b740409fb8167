/*
 * Checks calls by name across the Java bridge and the cutting of a font collection down to one
 * face. Bridge methods are either delegates defined on a JavaClass or JavaObject, or C# methods of
 * a JavaProxy subclass, and callers reach them by string name. The font tests hand raw bytes to
 * DialogFont.FirstFace, which returns the very same array when it has nothing to cut.
 */
using Engine.Platform.Dialogs;
using Engine.Platform.JavaBridge;

namespace Engine.Tests.Platform;

public sealed class JavaBridgeTests
{
    private sealed class Listener : JavaProxy
    {
        /// <summary>
        /// Completed on the thread that runs onEvent while the test thread waits; TrySetResult
        /// keeps the first result if the method is called again.
        /// </summary>
        public readonly TaskCompletionSource<(int Thread, string Text)> Called = new();

        public Listener() : base("com.example.Listener")
        {
        }

        public void onEvent(string text) => Called.TrySetResult((Environment.CurrentManagedThreadId, text));
    }

    [Fact]
    public void StaticsAndObjectsAreCalledByNameAndMissingOnesFail()
    {
        var cls = new JavaClass("com.example.Tool").DefineStatic("twice", a => (int)a[0]! * 2);
        var obj = new JavaObject(cls).Define("name", _ => "tool");
        cls.DefineStatic("instance", _ => obj);
        JavaVM.Register(cls);
        try
        {
            Assert.Equal(8, JavaVM.GetClass("com.example.Tool").CallStatic<int>("twice", 4));
            Assert.Equal("tool", JavaVM.FindClass("com.example.Tool")!.CallStatic<JavaObject>("instance")!.Call<string>("name"));
            Assert.Contains("NoSuchMethodError", Assert.Throws<JavaException>(() => cls.CallStatic("absent")).Message);
            Assert.Contains("ClassNotFoundException", Assert.Throws<JavaException>(() => JavaVM.GetClass("com.example.None")).Message);
            // The method returns the int 2, so asking for a string must surface as a
            // JavaException.
            Assert.Throws<JavaException>(() => cls.CallStatic<string>("twice", 1));
        }
        finally
        {
            // The class registry is static, so the entry is taken out even after a failed
            // assertion.
            JavaVM.Unregister("com.example.Tool");
        }
    }

    [Fact]
    public void ProxiesAreCalledOnTheJavaThread()
    {
        var listener = new Listener();
        JavaVM.JavaThread.Call(listener, "onEvent", "hi");
        Assert.True(listener.Called.Task.Wait(TimeSpan.FromSeconds(10)));
        var (thread, text) = listener.Called.Task.Result;
        Assert.Equal("hi", text);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Throws<JavaException>(() => listener.Invoke("onMissing", []));
    }

    [Theory]
    [InlineData(0x7FFF_FFF8)]
    [InlineData(-8)]
    public void ACollectionWhoseFaceOffsetLiesOutsideTheFileIsLeftAsItIs(int offset)
    {
        var data = new byte[64];
        "ttcf"u8.CopyTo(data);
        // The first face's offset sits at byte 12, big-endian. 0x7FFFFFF8 is far past the 64 bytes
        // and so near int.MaxValue that adding 8 would overflow; -8 lies before the start.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(12), offset);
        Assert.Same(data, DialogFont.FirstFace(data));
    }

    [Fact]
    public void ACollectionFontIsCutToItsFirstFace()
    {
        var path = DialogFont.SearchPaths.FirstOrDefault(File.Exists);
        Assert.NotNull(path);
        var face = DialogFont.FirstFace(File.ReadAllBytes(path!));
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, face[..4]);
        var plain = new byte[] { 0, 1, 0, 0, 9, 9 };
        Assert.Same(plain, DialogFont.FirstFace(plain));
    }
}
