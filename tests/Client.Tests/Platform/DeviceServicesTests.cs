/*
 * Exercises small device services, some through Lua and some directly, with desktop classes
 * answering in place of the phone's Java ones. The constructor points the data path at a temporary
 * folder, starts the Lua host and sets up the main-thread dispatcher that the image picker answers
 * through. The battery test builds its own folder tree, and the QR test reads the drawn pixels
 * back with a barcode reader.
 */
using System.Numerics;
using Client.Tests.Host.Lua;
using Engine.Core;
using Engine.Platform.Dialogs;
using Engine.Platform.JavaBridge;
using Engine.Rendering;
using Engine.UI;
using Tavrin;
using TestKit;
using ZXing;

namespace Client.Tests.Platform;

/// <summary>Device identifiers, battery, product name, image picker and QR textures through the desktop stand-ins.</summary>
public sealed class DeviceServicesTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly string oldData = Application.PersistentDataPath;
    private readonly LuaHost host;

    public DeviceServicesTests()
    {
        // Set before the host starts, so the identifier file is created in the temporary folder
        // and not in the user's own.
        Application.PersistentDataPath = temp["data"];
        host = new LuaHost("Seen = {}");
        AndroidChannelAgent.Reset();
        DesktopJavaClasses.Install();
        ToMainThread.Init();
    }

    public void Dispose()
    {
        PlatformSettings.Use(null);
        // Restores the classes for later tests, since one test here unregisters the product name
        // class.
        DesktopJavaClasses.Install();
        host.Dispose();
        Application.PersistentDataPath = oldData;
        temp.Dispose();
    }

    private object? Lua(string chunk) => host.Manager.lua!.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    [Fact]
    public void IdentifiersAreStableAndTheGuidIsKeptInThePersistentFolder()
    {
        // Read once through Lua and once from C#, so both routes must agree and repeated calls
        // must not change the value.
        var unique = (string)Lua("return DeviceTool.GetUniqueID()")!;
        Assert.Equal(64, unique.Length);
        Assert.Equal(unique, DeviceTool.GetUniqueID());
        var uuid = (string)Lua("return DeviceTool.GetUUID()")!;
        Assert.True(Guid.TryParse(uuid, out _));
        // The returned GUID must be the file's entire text, which is how a later run gets the same
        // one.
        Assert.Equal(uuid, File.ReadAllText(Path.Combine(temp["data"], DesktopNativeAccess.UuidFileName)));
        Assert.Equal(uuid, DeviceTool.GetUUID());
        Assert.InRange((double)Lua("return DeviceTool.GetBatteryLevel()")!, 0, 100);
        // Lua is not able to stop the game: the call raises an error there, while the same method
        // called from C# ends the player in a later test.
        Assert.Equal(false, Lua("return pcall(function() DeviceTool.StopGame() end)"));
        Assert.False(string.IsNullOrEmpty((string?)Lua("return PlatformNative.getProductName()")));
    }

    /// <summary>
    /// Each supply is name:type:capacity, and an empty capacity means that no such file is written.
    /// The mains entry is passed over to reach the battery's 57. With no battery, or a capacity
    /// that is not a number, the level falls back to 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { "AC:Mains:", "BAT0:Battery:57" }, 57)]
    [InlineData(new[] { "AC:Mains:" }, 100)]
    [InlineData(new[] { "BAT1:Battery:abc" }, 100)]
    [InlineData(new string[0], 100)]
    public void TheBatteryIsTheFirstBatterysCapacity(string[] supplies, int expected)
    {
        string root = temp["power" + supplies.Length + expected];
        Directory.CreateDirectory(root);
        foreach (var s in supplies)
        {
            var p = s.Split(':');
            Directory.CreateDirectory(Path.Combine(root, p[0]));
            // The line break mimics system files, so the reader must trim the text before
            // comparing or parsing it.
            File.WriteAllText(Path.Combine(root, p[0], "type"), p[1] + "\n");
            if (p[2].Length > 0) File.WriteAllText(Path.Combine(root, p[0], "capacity"), p[2] + "\n");
        }
        Assert.Equal(expected, DesktopNativeAccess.BatteryLevel(root));
        // A folder that does not exist also gives 100 instead of an exception.
        Assert.Equal(100, DesktopNativeAccess.BatteryLevel(Path.Combine(root, "missing")));
    }

    [Fact]
    public void AFailingProductNameIsLoggedAndAbsentAndStopGameEndsThePlayer()
    {
        // With the class gone the Java lookup fails. The caller gets null and a log entry, not an
        // exception.
        JavaVM.Unregister("com.tavrin.nativeaccess.ApplicationNative");
        Assert.Null(PlatformNative.getProductName());
        Assert.Contains(host.World.Driver.Logs, l => l.Message.StartsWith("-1 getProductName error "));

        DeviceTool.StopGame();
        Assert.Contains(host.World.Driver.Logs, l => l.Message == "NEW STOP Game!!");
        // StopGame just asks for the end: the world is flagged to quit and the test process goes
        // on.
        Assert.True(host.World.World.QuitRequested);
    }

    [Fact]
    public void ThePickerAnswersWithTheSettingsPathOnTheMainThreadInALaterFrame()
    {
        PlatformSettings.Use(new PlatformSettings { imagePickerPath = "/pictures/me.png" });
        // Frames are stepped on this thread, so the callback must report the same id.
        int main = Environment.CurrentManagedThreadId;
        (string?, string?, int)? seen = null;
        ImagePicker.PickFromPhoto(512, 128, (a, b) => seen = (a, b, Environment.CurrentManagedThreadId));
        var until = DateTime.UtcNow.AddSeconds(5);
        while (seen is null && DateTime.UtcNow < until)
        {
            host.World.Step();
            // Gives other threads time to deliver the answer between frames.
            Thread.Sleep(1);
        }
        Assert.Equal(("/pictures/me.png", "/pictures/me.png", main), seen);
    }

    private static RawImage Surface(float width, float height)
    {
        var go = new GameObject("qr");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(width, height);
        return go.AddComponent<RawImage>();
    }

    [Fact]
    public void TheQrTextureDecodesBackToItsText()
    {
        const string text = "https://example.test/pay?id=\"7\" & more";
        // Fractional sizes are cut down, not rounded: 180.7 by 180.2 becomes a texture of 180 by
        // 180.
        var surface = Surface(180.7f, 180.2f);
        QRCode.SetQRTexture(surface, text);
        var texture = (Texture2D)surface.texture!;
        Assert.Equal((180, 180), (texture.Width, texture.Height));
        var rgba = new byte[180 * 180 * 4];
        for (int y = 0; y < 180; y++)
            for (int x = 0; x < 180; x++)
            {
                // The texture's rows are read from the bottom up while the reader wants the top
                // row first, so y is flipped.
                var c = texture.GetPixel32(x, 179 - y);
                int i = (y * 180 + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
            }
        var reader = new BarcodeReaderGeneric { Options = { PossibleFormats = [BarcodeFormat.QR_CODE] } };
        var decoded = reader.Decode(new RGBLuminanceSource(rgba, 180, 180, RGBLuminanceSource.BitmapFormat.RGBA32));
        Assert.Equal(text, decoded?.Text);

        var untouched = Surface(64, 64);
        QRCode.SetQRTexture(untouched, "A");
        // A refused code leaves the surface without a texture and writes a log entry, and the
        // caller sees no exception.
        Assert.Null(untouched.texture);
        Assert.Contains(host.World.Driver.Logs, l => l.Message == "生成二维码失败");
        // Encode returns one element per pixel and accepts a size that is not square: 33 * 17 =
        // 561.
        Assert.Equal(33 * 17, QRCode.Encode("hello", 33, 17).Length);
    }
}
