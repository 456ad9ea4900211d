using GirderHero.Desktop;
using GirderHero.Game;
using GirderHero.Platform;
using GirderHero.Platform.Hosting;
using Raylib_cs;

namespace GirderHero.Tests.Desktop;

/// <summary>Level 1 from its real scene file, played by gamepads plugged in and out while it runs.</summary>
public class GamepadLevelTests : IDisposable
{
    private readonly FakeDevices dev = new();
    private readonly DesktopInput input;

    public GamepadLevelTests()
    {
        Debug.echoToConsole = false;
        Engine.Reset();
        StaticStrings.ResetRunValues();
        ProjectSettings.Load(Assets.FullPath("settings", ".json"));
        TypeRegistry.Register(typeof(GameManager).Assembly);
        Screen.SetSize(1280, 720);
        input = new DesktopInput(dev, ScreenLocator.Control) { letterbox = Letterbox.Fit(1280, 720, 16, 9) };
        Engine.Device.PollInput = input.Poll;
        SceneManager.LoadScene(1);
        Frames(40); // the level's reveal
    }

    public void Dispose()
    {
        Engine.Reset();
        StaticStrings.ResetRunValues();
    }

    private static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Frame(1.0 / 60);
    }

    private static float HeroX => GameObject.FindWithTag("Player").transform.position.x;

    /// <summary>How far the hero goes in a third of a second.</summary>
    private static float Walk(int frames = 20)
    {
        float from = HeroX;
        Frames(frames);
        return HeroX - from;
    }

    [Fact]
    public void A_pad_plugged_in_mid_run_drives_the_hero_a_second_pad_is_ignored_and_unplugging_stops_him_until_a_pad_presses_again()
    {
        Assert.InRange(Walk(), -0.01f, 0.01f); // nobody steers

        dev.pads[2].connected = true;
        Frames(5);
        dev.pads[2].buttons.Add(GamepadButton.LeftFaceLeft); // away from the drum first, with room to come back
        Assert.InRange(Walk(60), -4f, -2f);
        dev.pads[2].buttons.Clear();
        dev.pads[2].buttons.Add(GamepadButton.LeftFaceRight);
        Assert.InRange(Walk(), 0.5f, 1.5f);

        // a second pad pulls the other way: the hero keeps going right
        dev.pads[0].connected = true;
        dev.pads[0].buttons.Add(GamepadButton.LeftFaceLeft);
        Assert.InRange(Walk(), 0.5f, 1.5f);

        // the player's pad goes while its D-pad right is held: the hero stops, and the idle pad left behind does not steer
        dev.pads[0].buttons.Clear();
        dev.pads[2].connected = false;
        Frames(10);
        Assert.False(input.IsControlHeld(Control.Right));
        Assert.False(input.Gamepad.Present);
        Assert.InRange(Walk(), -0.05f, 0.05f);

        // plugged in again, it drives once it presses
        dev.pads[2].buttons.Clear();
        dev.pads[2].connected = true;
        Frames(5);
        Assert.False(input.Gamepad.Present);
        dev.pads[2].buttons.Add(GamepadButton.LeftFaceRight);
        Assert.InRange(Walk(), 0.5f, 1.5f);
        Assert.Equal(2, input.Gamepad.Index);
    }
}
