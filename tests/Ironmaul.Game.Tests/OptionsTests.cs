/*
 * Checks that player options, key and button rebinds and the UI scale keep what is chosen, take
 * effect in the running game and cope with damaged stored values. Choices go through
 * PlayerOptions, KeyRebinds or ButtonRebinds, which both save to the settings and update the
 * engine; a later start is imitated by a second LevelFixture given the stored string. FakePad
 * sends device snapshots through the current binding table one frame at a time, so the rebinding
 * and menu tests cover the path from device to action. Changes of window focus and of marker
 * colours need a frame before they show.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Tests;

public class OptionsTests
{
    [Fact]
    public void Every_option_keeps_what_is_set_and_a_damaged_value_reads_as_its_default()
    {
        var fx = new LevelFixture();
        // Going through PlayerOptions.All puts a newly added option under the same rules without a
        // change here.
        foreach (var o in PlayerOptions.All)
        {
            Assert.Equal(o.Default, PlayerOptions.Get(fx.Settings, o));
            PlayerOptions.Set(fx.Engine, o, o.Max);
            Assert.Equal(o.Max, PlayerOptions.Get(fx.Settings, o));
            PlayerOptions.Set(fx.Engine, o, o.Max + 1000);          // past the end: held at the end
            Assert.Equal(o.Max, PlayerOptions.Get(fx.Settings, o));
            // Written straight to the store, past the limits Set applies. The two paths differ:
            // too large a value given to Set is held at Max, but an out-of-range value found in
            // the store reads as the default, not as the nearest end.
            fx.Settings.SetInt(o.Key, o.Min - 1);                   // a hand-edited file
            Assert.Equal(o.Default, PlayerOptions.Get(fx.Settings, o));
        }
        // Off a step, a value falls back to the step below.
        fx.Settings.SetInt(PlayerOptions.MusicVolume.Key, 57);
        Assert.Equal(50, PlayerOptions.Get(fx.Settings, PlayerOptions.MusicVolume));
        // The selected level, the coins and the environment share the settings store with the
        // options, so none of these keys may be listed as an option that the screen could change
        // or reset.
        Assert.DoesNotContain(PlayerOptions.All, o => o.Key is GameKeys.SelectedLevel or GameKeys.Coins or GameKeys.Env);
    }

    [Fact]
    public void Volumes_reach_the_sound_device_per_bus_and_the_background_mutes()
    {
        // The scene needs little more than a listener, since the sounds are played directly
        // through the engine's audio.
        var fx = new LevelFixture().Load(scene => scene.CreateObject("camera").AddComponent<AudioListener>());
        PlayerOptions.Set(fx.Engine, PlayerOptions.MasterVolume, 50);
        PlayerOptions.Set(fx.Engine, PlayerOptions.EffectsVolume, 40);
        PlayerOptions.Set(fx.Engine, PlayerOptions.MusicVolume, 80);
        fx.Engine.Audio.PlayClipAtPoint(SoundBank.Hit, Vector3.Zero);
        fx.Engine.Audio.PlayClipAtPoint(SoundBank.MenuMusic, Vector3.Zero);
        var played = fx.Sound.Played;
        // The master volume multiplies the volume of the clip's own bus: 0.5 × 0.4 = 0.2 for the
        // hit and 0.5 × 0.8 = 0.4 for the music.
        Assert.Equal(0.5f * 0.4f, played.Single(p => p.Clip == "hit").Volume, 3);
        Assert.Equal(0.5f * 0.8f, played.Single(p => p.Clip == "menu_music").Volume, 3);

        // Losing focus silences a voice that is already playing, not just sounds started later.
        fx.Engine.Input.WindowFocused = false;
        fx.Frames(1);
        Assert.Equal(0f, fx.Sound.Voice(played.Single(p => p.Clip == "menu_music").Voice)!.Volume);
        // The window is still unfocused here, so the return to 0.4 comes from the option alone.
        PlayerOptions.Set(fx.Engine, PlayerOptions.MuteUnfocused, 0);
        fx.Frames(1);
        Assert.Equal(0.4f, fx.Sound.Voice(played.Single(p => p.Clip == "menu_music").Voice)!.Volume, 3);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Losing_the_window_in_play_opens_the_pause_dialog_unless_turned_off(int option, bool pauses)
    {
        // The option is stored before the level loads, as it would be for a returning player.
        var fx = new LevelFixture(s => s.SetInt(PlayerOptions.PauseUnfocused.Key, option)).Load();
        fx.GameSeconds(0.6f);
        fx.Manager.StartGame();
        fx.Frames(2);
        fx.Engine.Input.WindowFocused = false;
        fx.Frames(2);
        Assert.Equal(pauses, fx.Dialogs.pausedPanel!.ActiveSelf);
        // The open dialog also stops time; with the option off, play runs on at full speed without
        // focus.
        Assert.Equal(pauses ? 0f : 1f, fx.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_screen_steps_flips_and_resets_a_section_and_applies_it_at_once()
    {
        var fx = new LevelFixture().Load("MainScene");
        fx.Frames(2);
        // Buttons are invoked directly, so this test covers what they do and not how a pointer or
        // pad reaches them.
        fx.Engine.Find("Options")!.GetComponent<Button>()!.OnClick.Invoke();
        fx.Frames(1);
        var panel = fx.Engine.Find("Options Panel")!.GetComponent<OptionsPanel>()!;
        Assert.Equal("Audio", panel.Current);
        fx.Engine.Find("Music Less")!.GetComponent<Button>()!.OnClick.Invoke();
        // One press goes down one step of ten. The label shows a percentage while the audio takes
        // a fraction, so 70 % must arrive as 0.7.
        Assert.Equal("70 %", fx.Engine.Find("Music Value")!.GetComponent<Label>()!.Text);
        Assert.Equal(0.7f, fx.Engine.Audio.MusicVolume, 3);

        fx.Engine.Find("Controls Tab")!.GetComponent<Button>()!.OnClick.Invoke();
        fx.Engine.Find("Invert look up and down Switch")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(fx.Engine.Input.InvertLookY);
        // Resets only the section that is showing, which is Controls after the tab press above.
        panel.ResetCurrent();
        Assert.False(fx.Engine.Input.InvertLookY);
        Assert.Equal(0.7f, fx.Engine.Audio.MusicVolume, 3);           // another section is left alone
    }

    [Fact]
    public void Colour_blind_markers_give_every_kind_of_target_its_own_shape_or_turn()
    {
        var kinds = new[] { MinimapIcon.Enemy, MinimapIcon.Tank, MinimapIcon.Helicopter, MinimapIcon.Car };
        var looks = kinds.Select(k => MinimapIcons.Look(k, MinimapIcons.Colour(k), colourBlind: true)).ToList();
        // Shape and rotation are compared as a pair, because two kinds may share a shape if it is
        // turned differently. Telling them apart must not depend on colour, though the colours
        // have to differ as well.
        Assert.Equal(kinds.Length, looks.Select(l => (l.Shape, l.Rotation)).Distinct().Count());
        Assert.Equal(kinds.Length, looks.Select(l => l.Colour).Distinct().Count());
        // Off, the markers keep the scene's colours as dots.
        Assert.All(kinds, k => Assert.Equal((ImageShape.Circle, MinimapIcons.Colour(k), 0f), MinimapIcons.Look(k, MinimapIcons.Colour(k), false)));
    }

    /// <summary>
    /// Single throws unless exactly one slot has this control, and as a static initialiser it would
    /// then fail the whole class.
    /// </summary>
    static readonly RebindSlot Jump = KeyRebinds.Slots.Single(s => s.Control == "Jump");
    static readonly RebindSlot Throw = KeyRebinds.Slots.Single(s => s.Control == "hit1");

    [Fact]
    public void A_rebound_key_swaps_with_its_old_owner_reaches_the_devices_and_is_kept()
    {
        var fx = new LevelFixture();
        // In the game's own table Jump is on Space and hit1 on K, so taking K for Jump hands Space
        // to hit1. The returned text tells the player what the other action lost and gained.
        string? told = KeyRebinds.Rebind(fx.Engine, Jump, Key.K);
        Assert.Equal("K was for throw / pull back: that now takes Space", told);
        var table = fx.Engine.Input.Bindings!;
        Assert.Equal(Key.K, KeyRebinds.KeyOf(table, Jump));
        Assert.Equal(Key.Space, KeyRebinds.KeyOf(table, Throw));
        // Key names shown to the player must come from the rebound table, not from the default
        // one.
        Assert.Equal("K", DesktopBindings.KeyNames("Jump", table));

        // A later start reads the same keys; the table the desktop builds from them presses Jump on K.
        var later = new LevelFixture(s => s.SetString(KeyRebinds.SettingsKey, fx.Settings.GetString(KeyRebinds.SettingsKey)));
        var keys = KeyRebinds.Effective(later.Settings);
        Assert.Equal(Key.K, KeyRebinds.KeyOf(keys, Jump));
        var devices = new BindingTable(keys);
        var snapshot = new DeviceSnapshot();
        // Only K is held, so Jump must answer and hit1, its former owner, must not.
        snapshot.KeyHeld[(int)Key.K] = true;
        devices.Apply(snapshot, later.Engine.Input);
        later.Frames(1);
        Assert.True(later.Engine.Input.GetButton("Jump"));
        Assert.False(later.Engine.Input.GetButton("hit1"));

        // Reset acts on the running engine too: the bindings in use have Space on Jump again at
        // once.
        KeyRebinds.Reset(fx.Engine);
        Assert.Equal(Key.Space, KeyRebinds.KeyOf(fx.Engine.Input.Bindings!, Jump));
    }

    [Theory]
    [InlineData("K,C")]                                                        // another build's table
    [InlineData("D,Right,A,Left,W,Up,S,Down,Space,C,LeftShift,RightShift,J,Space,L,E,Q,F")] // Space twice
    [InlineData("D,Right,A,Left,W,Up,S,Down,Blah,C,LeftShift,RightShift,J,K,L,E,Q,F")]    // no such key
    public void Keys_a_file_cannot_hold_read_as_the_games_own(string stored)
    {
        // One bad entry discards the whole stored list. Same checks for the very table object, so
        // no partly repaired copy is accepted.
        var fx = new LevelFixture(s => s.SetString(KeyRebinds.SettingsKey, stored));
        Assert.Same(DesktopBindings.Table, KeyRebinds.Effective(fx.Settings));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.F5)]
    public void Keys_kept_for_the_game_are_refused(Key key)
    {
        var fx = new LevelFixture();
        // A refusal is reported through the same returned string as a swap, and nothing may be
        // saved for it.
        Assert.EndsWith("is kept for the game", KeyRebinds.Rebind(fx.Engine, Jump, key));
        Assert.Equal("", fx.Settings.GetString(KeyRebinds.SettingsKey));
    }

    /// <summary>A pad on the desktop's path: a device snapshot through the player's binding table, as the device layer reads it.</summary>
    sealed class FakePad(LevelFixture fx)
    {
        /// <summary>
        /// Reused from frame to frame, so whatever is set stays held until Press clears it.
        /// </summary>
        readonly DeviceSnapshot state = new() { Pad = true };

        /// <summary>
        /// A full press and release over two frames. The second frame, with the button up, is what
        /// lets the next Press of the same button count as a new one.
        /// </summary>
        public void Press(PadButton b)
        {
            state.PadHeld[(int)b] = state.PadPressed[(int)b] = true;
            Frame();
            state.Clear();
            // The pad has to be marked as connected again after Clear, or the release frame would
            // go through as if no pad were there.
            state.Pad = true;
            Frame();
        }

        /// <summary>
        /// Sets the state and leaves it set after one frame, for checks on a button that is still
        /// down.
        /// </summary>
        public void Hold(Action<DeviceSnapshot> set)
        {
            set(state);
            Frame();
        }

        void Frame()
        {
            // The table is built anew each frame from the bindings in use, so a rebind made
            // partway through a test applies from the next frame. With no bindings set on the
            // input, the game's own table serves.
            new BindingTable(fx.Engine.Input.Bindings ?? DesktopBindings.Table).Apply(state, fx.Engine.Input);
            fx.Frames(1);
        }
    }

    static readonly RebindSlot Strike = KeyRebinds.Slots.Single(s => s.Control == "hit2");

    /// <summary>
    /// Each row gives the device, the button's code, the message expected from the swap, and the
    /// device state that holds the new button down.
    /// </summary>
    public static TheoryData<ButtonDevice, int, string, Action<DeviceSnapshot>> ButtonSwaps => new()
    {
        // Jump takes the left mouse button from strike, which had nothing to give back.
        { ButtonDevice.Mouse, 0, "LMB was for strike: that now has no mouse button", s => { s.CursorCaptured = true; s.MouseHeld[0] = true; } },
        // Jump takes X from strike, which gets Jump's A.
        { ButtonDevice.Pad, (int)PadButton.X, "X was for strike: that now takes A", s => { s.Pad = true; s.PadHeld[(int)PadButton.X] = true; } },
    };

    [Theory]
    [MemberData(nameof(ButtonSwaps))]
    public void A_rebound_mouse_or_pad_button_swaps_reaches_the_devices_and_is_kept(ButtonDevice device, int code, string message, Action<DeviceSnapshot> press)
    {
        var fx = new LevelFixture();
        Assert.Equal(message, ButtonRebinds.Rebind(fx.Engine, Jump, device, code));
        Assert.Equal(code, ButtonRebinds.ButtonOf(fx.Engine.Input.Bindings!, Jump, device));
        // Jump has a pad button of its own, A, to give in exchange, but no mouse button, so strike
        // is left with -1, meaning none.
        Assert.Equal(device == ButtonDevice.Pad ? (int)PadButton.A : -1, ButtonRebinds.ButtonOf(fx.Engine.Input.Bindings!, Strike, device));
        Assert.Equal(Key.Space, KeyRebinds.KeyOf(fx.Engine.Input.Bindings!, Jump));   // the key stays

        // A later start reads the same buttons, and the devices press Jump with the new one, not strike.
        var later = new LevelFixture(s => s.SetString(device == ButtonDevice.Mouse ? ButtonRebinds.MouseKey : ButtonRebinds.PadKey,
            fx.Settings.GetString(device == ButtonDevice.Mouse ? ButtonRebinds.MouseKey : ButtonRebinds.PadKey)));
        // Apply brings the stored buttons into the new engine's bindings; without it FakePad would
        // use whatever was there before.
        PlayerOptions.Apply(later.Engine);
        new FakePad(later).Hold(press);
        Assert.True(later.Engine.Input.GetButton("Jump"));
        Assert.False(later.Engine.Input.GetButton("hit2"));

        // Resetting this one device gives strike its first button back.
        ButtonRebinds.Reset(fx.Engine, device);
        Assert.Equal(code, ButtonRebinds.ButtonOf(fx.Engine.Input.Bindings!, Strike, device));
    }

    [Theory]
    [InlineData(ButtonRebinds.MouseKey, "Left,Left,None,None,None,None,None,None,None")]  // one button for two actions
    [InlineData(ButtonRebinds.MouseKey, "Left,Right")]                                    // another build's actions
    [InlineData(ButtonRebinds.PadKey, "A,B,LeftBumper,X,Y,RightBumper,LeftTrigger,RightTrigger,Start")] // Start is pause
    [InlineData(ButtonRebinds.PadKey, "A,B,LeftBumper,X,Y,RightBumper,LeftTrigger,RightTrigger,7")]     // a number, not a name
    [InlineData(ButtonRebinds.PadKey, "A,B,Shoulder,X,Y,RightBumper,LeftTrigger,RightTrigger,None")]    // no such button
    public void Buttons_a_file_cannot_hold_fall_back_to_the_games_and_lose_nothing_else(string key, string stored)
    {
        var fx = new LevelFixture(s =>
        {
            s.SetString(key, stored);
            // A sound key list stored beside the damaged button list: Jump, the ninth entry, is on
            // K and hit1, the fourteenth, is on Space.
            s.SetString(KeyRebinds.SettingsKey, "D,Right,A,Left,W,Up,S,Down,K,C,LeftShift,RightShift,J,Space,L,E,Q,F");
        });
        var table = KeyRebinds.Effective(fx.Settings);
        // Both devices are checked for every slot, so a damaged list for one must leave the other
        // at the game's buttons too.
        foreach (var slot in ButtonRebinds.Slots)
            foreach (var device in new[] { ButtonDevice.Mouse, ButtonDevice.Pad })
                Assert.Equal(ButtonRebinds.ButtonOf(DesktopBindings.Table, slot, device), ButtonRebinds.ButtonOf(table, slot, device));
        Assert.Equal(Key.K, KeyRebinds.KeyOf(table, Jump));                 // the player's keys still hold
        Assert.Equal(stored, fx.Settings.GetString(key));                   // and the file is left as it was
        // The next choice starts again from the game's buttons.
        ButtonRebinds.Rebind(fx.Engine, Jump, key == ButtonRebinds.MouseKey ? ButtonDevice.Mouse : ButtonDevice.Pad, 2);
        // The stored list could not be used, yet rebinding still works, because the swap is made
        // on the table in effect and not on the damaged text.
        Assert.Equal(2, ButtonRebinds.ButtonOf(fx.Engine.Input.Bindings!, Jump, key == ButtonRebinds.MouseKey ? ButtonDevice.Mouse : ButtonDevice.Pad));
    }

    [Fact]
    public void A_pad_alone_finds_the_pad_section_rebinds_with_b_and_goes_back()
    {
        var fx = new LevelFixture().Load("MainScene");
        fx.Frames(2);
        fx.Engine.Find("Options")!.GetComponent<Button>()!.OnClick.Invoke();
        fx.Frames(2);
        var pad = new FakePad(fx);
        var panel = fx.Engine.Find("Options Panel")!.GetComponent<OptionsPanel>()!;
        // Walks the focus down with the pad alone until the named button has it. The limit of 80
        // presses ends the search when the button cannot be reached, and the assert then shows
        // where the focus stopped.
        void FocusOn(string name)
        {
            for (int i = 0; i < 80 && fx.Engine.UI.FocusedButton?.Name != name; i++) pad.Press(PadButton.DpadDown);
            Assert.Equal(name, fx.Engine.UI.FocusedButton?.Name);
        }
        FocusOn("Pad Tab");
        pad.Press(PadButton.A);
        Assert.Equal(OptionsPanel.PadSection, panel.Current);
        FocusOn("Jump Pad");
        pad.Press(PadButton.A);
        Assert.True(panel.CaptureDialog!.ActiveSelf);      // A asked the question and did not answer it

        // B, the pad's back button anywhere else, is an answer here.
        pad.Press(PadButton.B);
        Assert.False(panel.CaptureDialog.ActiveSelf);
        Assert.True(panel.Owner.ActiveSelf);
        // While the dialog waits for a button, B is taken as the choice, so the panel stays open
        // and Jump now has B.
        Assert.Equal((int)PadButton.B, ButtonRebinds.ButtonOf(fx.Engine.Input.Bindings!, Jump, ButtonDevice.Pad));
        // Crouch had B and receives Jump's old A, the same swap as for keys.
        Assert.Equal("B was for crouch: that now takes A", panel.PadMessage!.Text);
        Assert.Equal("B", fx.Engine.Find("Jump Pad Name")!.GetComponent<Label>()!.Text);

        // Start keeps the old button; then B leaves the screen.
        pad.Press(PadButton.A);
        Assert.True(panel.CaptureDialog.ActiveSelf);
        pad.Press(PadButton.Start);
        Assert.False(panel.CaptureDialog.ActiveSelf);
        Assert.Equal((int)PadButton.B, ButtonRebinds.ButtonOf(fx.Engine.Input.Bindings!, Jump, ButtonDevice.Pad));
        // For the same reason B goes back here although it is now bound to Jump.
        pad.Press(PadButton.B);
        Assert.False(panel.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(GameScenes.MainScene, 1280, 720, 150)]
    [InlineData(GameScenes.MainScene, 1280, 720, 75)]
    [InlineData(GameScenes.VarkScene, 1280, 720, 150)]
    [InlineData(GameScenes.VarkScene, 1280, 720, 75)]
    [InlineData(GameScenes.VarkScene, 1920, 1080, 150)]
    [InlineData(GameScenes.VarkScene, 800, 600, 150)]
    [InlineData(GameScenes.CharaterSelection, 1280, 720, 150)]
    [InlineData(GameScenes.RewardsScene, 1280, 720, 150)]
    public void Every_dialog_and_all_it_holds_stays_on_screen_at_any_ui_scale(string scene, int w, int h, int uiScale)
    {
        var fx = new LevelFixture(s => s.SetInt(PlayerOptions.UiScale.Key, uiScale)).Load(scene);
        // The scale and then the window size are set before any rectangle is read, since both
        // decide where the elements lie.
        PlayerOptions.Apply(fx.Engine);
        fx.Engine.Input.ScreenSize = new Vector2(w, h);
        // Boxes marked FitInParent are the dialogs' frames. Closed dialogs are hidden, so inactive
        // elements have to be included.
        var boxes = fx.Engine.ActiveScene.FindComponents<UIElement>(includeInactive: true).Where(e => e.FitInParent).ToList();
        // Without this, a scene with no such box would pass with nothing checked.
        Assert.NotEmpty(boxes);
        foreach (var box in boxes)
        {
            var inside = box.Owner.GetComponentsInChildren<UIElement>(includeInactive: true);
            // The first pass reads the rectangles while the dialog is as the scene left it, hidden
            // or not.
            foreach (var e in inside) OnScreen(e.PixelRect, e.Owner.Name);
            // Shown, it is drawn where its rects say.
            var dialog = box.Owner.Transform.Parent!.Owner;
            // The earlier state is put back afterwards, so that one dialog left open cannot affect
            // the layout of the next.
            bool was = dialog.ActiveSelf;
            dialog.SetActive(true);
            foreach (var item in fx.Engine.UI.Layout(fx.Engine.Input.ScreenSize).Where(i => inside.Contains(i.Element)))
            {
                OnScreen(item.Rect, item.Element.Owner.Name);
                // Layout gives what is drawn, while PixelRect is computed by the element. They
                // must agree, or the checks on hidden elements would prove nothing about the
                // picture.
                Assert.Equal(item.Element.PixelRect, item.Rect);
            }
            dialog.SetActive(was);
        }
        // Half a pixel of slack on each side allows for rounding. The message names the element,
        // since one run checks a great many.
        void OnScreen(UIRect r, string name) =>
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{name} at {r} in a {w}×{h} window");
    }

    [Theory]
    [InlineData(75, 0.75f)]
    [InlineData(150, 1.5f)]
    public void The_ui_scale_sizes_the_hud_and_every_hud_widget_stays_on_screen(int uiScale, float k)
    {
        var fx = new LevelFixture(s => s.SetInt(PlayerOptions.UiScale.Key, uiScale)).Load();
        PlayerOptions.Apply(fx.Engine);
        fx.Engine.Input.ScreenSize = new Vector2(1280, 720);
        var canvas = fx.Engine.ActiveScene.Find("Gameplay Canvas")!;
        // The button is 56 pixels wide at 100 %, so 42 at 75 % and 84 at 150 % in this window.
        Assert.Equal(56f * k, canvas.GetComponentsInChildren<UIElement>(includeInactive: true).First(e => e.Owner.Name == "Pause Button").PixelRect.Width, 2);
        // Hidden widgets are included, because they may be shown later in play.
        foreach (var e in canvas.GetComponentsInChildren<UIElement>(includeInactive: true))
        {
            var r = e.PixelRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= 1280.5f && r.YMax <= 720.5f, $"{e.Owner.Name} at {r}");
        }
    }

    [Fact]
    public void Colour_blind_colours_reach_the_counters_and_the_health_bar_and_go_back()
    {
        var fx = new LevelFixture().Load();
        fx.GameSeconds(0.6f);
        fx.Manager.StartGame();
        fx.Frames(2);
        var canvas = fx.Engine.ActiveScene.Find("Gameplay Canvas")!;
        // Finds an image by its object's name, hidden ones included; First throws if the name is
        // missing from the canvas.
        Image Shape(string name) => canvas.GetComponentsInChildren<Image>(includeInactive: true).First(i => i.Owner.Name == name);
        // The usual colours are read from the running HUD rather than written out here, so a
        // change of palette does not break the last check.
        var usual = (Shape("Enemies Icon").Color, Shape("Hero Health Fill").Color);
        PlayerOptions.Set(fx.Engine, PlayerOptions.ColourBlindMarkers, 1);
        fx.Frames(1);
        // The counter must use the same colour as the enemy marker on the minimap, so both are
        // taken from MinimapIcons.Look.
        Assert.Equal(MinimapIcons.Look(MinimapIcon.Enemy, MinimapIcons.Colour(MinimapIcon.Enemy), colourBlind: true).Colour, Shape("Enemies Icon").Color);
        Assert.Equal(Palette.SafeSkyBlue, Shape("Hero Health Fill").Color);
        PlayerOptions.Set(fx.Engine, PlayerOptions.ColourBlindMarkers, 0);
        fx.Frames(1);
        // Turning the option off must restore both colours in the same level, without loading it
        // again.
        Assert.Equal(usual, (Shape("Enemies Icon").Color, Shape("Hero Health Fill").Color));
    }
}
