/*
 * Attaches a virtual gamepad to SDL, moves its axes, presses a button and detaches it, checking
 * after each stage what the game's input sees. Pump carries each stage across: it drains SDL's
 * queue into the mapper, then steps the headless host. Nothing done to the virtual device is
 * visible to the game until that has run.
 */
using Keepshot.Desktop;
using Keepshot.Engine;
using SDL;

namespace Keepshot.Tests.Desktop.Sdl;

/// <summary>Gamepads coming, acting and going, with one of SDL's virtual gamepads in place of a real one.</summary>
[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed unsafe class GamepadHotPlugTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SdlInputMapper _mapper;

    public GamepadHotPlugTests()
    {
        if (!SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD)) throw new InvalidOperationException(SDL3.SDL_GetError());
        _mapper = new SdlInputMapper(_host.Input, _host.Log);
    }

    private void Pump()
    {
        SDL_Event e;
        while (SDL3.SDL_PollEvent(&e)) _mapper.Handle(e);
        _host.Step();
    }

    [Fact]
    public void A_gamepad_plugged_in_moved_pressed_and_pulled_out_reaches_the_game()
    {
        // Clears events already waiting, before the virtual gamepad exists.
        Pump();
        // Fills in the version field that SDL checks when the description is passed to it.
        SDL3.SDL_INIT_INTERFACE(out SDL_VirtualJoystickDesc desc);
        desc.type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
        desc.naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT;
        desc.nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT;
        var id = SDL3.SDL_AttachVirtualJoystick(&desc);
        Assert.True(id != 0, SDL3.SDL_GetError());
        // The test's own handle, needed to set axes and buttons; the mapper opens the gamepad
        // separately when it handles the arrival.
        var joystick = SDL3.SDL_OpenJoystick(id);
        try
        {
            Pump();
            var pad = Assert.Single(_host.Input.Gamepads);
            Assert.Equal(1, _mapper.OpenGamepads);

            // SDL's stick Y grows downwards, so the lowest raw value means fully up and must read
            // as +1.
            SDL3.SDL_SetJoystickVirtualAxis(joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, short.MinValue);
            SDL3.SDL_SetJoystickVirtualAxis(joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER, short.MaxValue);
            SDL3.SDL_SetJoystickVirtualButton(joystick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true);
            Pump();
            Assert.Equal(1f, pad.GetAxis(GamepadAxis.LeftY), 3);
            Assert.Equal(1f, pad.GetAxis(GamepadAxis.RightTrigger), 3);
            Assert.True(pad.GetButtonDown(GamepadButton.South));
        }
        finally
        {
            SDL3.SDL_CloseJoystick(joystick);
            SDL3.SDL_DetachVirtualJoystick(id);
        }
        Pump();
        Assert.Empty(_host.Input.Gamepads);
        Assert.Equal(0, _mapper.OpenGamepads);
    }

    public void Dispose()
    {
        // The mapper goes first, because it may still hold open gamepads that belong to the
        // subsystem shut down next.
        _mapper.Dispose();
        SDL3.SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
    }
}
