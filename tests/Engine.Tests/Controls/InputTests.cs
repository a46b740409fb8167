/*
 * Drives the input system with a scripted source in place of real devices. A test edits the
 * source's Next state, steps the frame driver so that the state is polled, then reads the result
 * through the static Input class or from Lua. Next keeps its contents between steps, so a key
 * stays held until the test removes it. The last tests cover a source installed after input has
 * already been read.
 */
using System.Numerics;
using Engine.Controls;
using TestKit;

namespace Engine.Tests.Controls;

public class InputTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    private readonly ScriptedInputSource _source = new();

    public InputTests() => InputSystem.Install(_source);
    public void Dispose() => _driver.Dispose();

    [Fact]
    public void PressesAndReleasesShowForExactlyOneFrame()
    {
        _source.Next.Held.Add(KeyCode.Space);
        _driver.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        // Next was not changed, so the key is still held: GetKey stays true while GetKeyDown falls
        // back to false after its one frame.
        _driver.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        _source.Next.Held.Clear();
        _driver.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        _driver.Step();
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void TheLeftButtonStandsInForOneFingerThroughItsPhases()
    {
        var phases = new List<TouchPhase>();
        // Sets the pointer and button, steps one frame, and records the phase only if there is a
        // touch, so frames without one leave no entry.
        void Frame(bool down, Vector2 at)
        {
            _source.Next.PointerPosition = at;
            if (down) _source.Next.Held.Add(KeyCode.Mouse0); else _source.Next.Held.Remove(KeyCode.Mouse0);
            _driver.Step();
            if (Input.TouchCount > 0) phases.Add(Input.GetTouch(0).Phase);
        }
        // Six frames give four phases. The first and last have no touch; the others are press
        // (Began), same place (Stationary), a move of (5, 2) (Moved) and release (Ended). The
        // release frame still counts one touch.
        Frame(false, new Vector2(10, 10));
        Frame(true, new Vector2(10, 10));
        Frame(true, new Vector2(10, 10));
        Frame(true, new Vector2(15, 12));
        Frame(false, new Vector2(15, 12));
        Frame(false, new Vector2(15, 12));
        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
    }

    [Fact]
    public void AxesReadKeysAndPointerMovement()
    {
        _source.Next.Held.UnionWith([KeyCode.D, KeyCode.S]);
        // This step sets the starting point, so the next one sees a movement of (30, -10). The
        // expected 3 and -1 mean 0.1 axis units per pixel.
        _source.Next.PointerPosition = new Vector2(100, 100);
        _driver.Step();
        _source.Next.PointerPosition = new Vector2(130, 90);
        _driver.Step();
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        Assert.Equal(-1f, Input.GetAxis("Vertical"));
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, Input.GetAxis("Mouse Y"), 4);
        // An unknown axis name reads as zero and does not throw.
        Assert.Equal(0f, Input.GetAxis("No Such Axis"));
    }
}

public class InputFromLuaTests : IDisposable
{
    private readonly FrameDriver _driver = new();
    private readonly ScriptedInputSource _source = new();
    private readonly Engine.Scripting.LuaState _lua = new();

    public InputFromLuaTests()
    {
        InputSystem.Install(_source);
        // The engine's types are bound before the state starts, so that scripts can reach Input,
        // KeyCode and TouchPhase.
        _lua.BindAssembly(typeof(Engine.Scripting.LuaState).Assembly);
        _lua.Start();
    }

    public void Dispose()
    {
        _lua.Close();
        _driver.Dispose();
    }

    [Fact]
    public void ScriptsReadKeysPointerAndTouches()
    {
        _source.Next.Held.UnionWith([KeyCode.Space, KeyCode.Mouse0]);
        _source.Next.PointerPosition = new System.Numerics.Vector2(12, 34);
        _driver.Step();
        var r = _lua.DoString("""
            local t = Input.GetTouch(0)
            return Input.GetKeyDown(KeyCode.Space), Input.GetMouseButton(0), Input.MousePosition.x, Input.TouchCount, t.Phase == TouchPhase.Began
            """);
        // Lua numbers arrive as doubles, so the touch count is compared with 1.0 and not with the
        // integer 1.
        Assert.Equal([true, true, 12.0, 1.0, true], r.Select(v => v is double d ? (object)d : v).ToArray());
    }

    [Fact]
    public void ASourceInstalledAfterInputWasFirstReadIsStillPolled()
    {
        // The constructor has already installed a source for the fixture's driver, so a second
        // driver is made to get a world where none was installed.
        using var driver = new FrameDriver();
        Assert.False(Input.GetKey(KeyCode.A)); // makes the world's input system before any install
        var late = new ScriptedInputSource();
        InputSystem.Install(late);
        late.Next.Held.Add(KeyCode.A);
        driver.Step();
        Assert.True(Input.GetKeyDown(KeyCode.A));
    }
}

/// <summary>
/// Has no installing constructor, unlike the classes above, so the fixture's own driver reaches the
/// test with no source installed.
/// </summary>
public class LateInstallTests : IDisposable
{
    private readonly TestKit.FrameDriver _driver = new();

    public void Dispose() => _driver.Dispose();

    [Fact]
    public void ASourceInstalledAfterTheFirstReadIsStillRead()
    {
        Assert.False(Engine.Controls.Input.GetKey(Engine.Controls.KeyCode.A));
        var source = new Engine.Controls.ScriptedInputSource();
        Engine.Controls.InputSystem.Install(source);
        source.Next.Held.Add(Engine.Controls.KeyCode.A);
        _driver.Step();
        Assert.True(Engine.Controls.Input.GetKey(Engine.Controls.KeyCode.A));
    }
}
