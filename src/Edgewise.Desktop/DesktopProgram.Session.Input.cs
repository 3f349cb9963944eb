/*
 * Feeds the window's mouse, keys, gamepad and bot into the game or the pause menu once per frame,
 * and carries out what the menu asks for. FeedEvents refreshes the picture frame, then passes
 * events from the native queue or from raylib polling through Handle, so both sources follow one
 * set of rules. Handle lets window keys act first, then an open menu, then the game. Menu calls
 * return a MenuCommand that Run turns into action. Screenshot, quit and clock requests are left as
 * flags for the session's loop to act on.
 */
using System.Numerics;
using Edgewise.Desktop.Input;
using Edgewise.Desktop.Overlay;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Input;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Services;
using Raylib_cs;

namespace Edgewise.Desktop;

public static partial class DesktopProgram
{
    private sealed partial class Session
    {
        private const int LeftButton = 0;
        private readonly InputQueue _queue = new();
        private PauseMenu? _menu;
        private PictureFrame _frame = PictureFrame.Whole(WindowWidth, WindowHeight);
        /// <summary>
        /// Chosen in SetUpWindow; FrameNow fits this size into whatever size the window has now, so
        /// resizing changes the fit and not this value.
        /// </summary>
        private (int Width, int Height) _picture = (WindowWidth, WindowHeight);
        private bool _snap;
        private bool _quitAsked;
        /// <summary>
        /// Set when the menu closes; the loop restarts its clock on it before taking the next
        /// delta.
        /// </summary>
        private bool _restartClock;

        /// <summary>
        /// Made on first use because LoadSettings replaces the _settings object: a menu built
        /// earlier would go on editing the discarded one.
        /// </summary>
        private PauseMenu Menu => _menu ??= new PauseMenu(_settings);
        private MenuLayout Layout => new(_frame.PictureWidth, _frame.PictureHeight);

        private PictureFrame FrameNow() => PictureFrame.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), _picture.Width, _picture.Height);

        /// <summary>This frame's input: every queued press and release in order, then the pointer's place, the pad and the bot.</summary>
        private void FeedEvents()
        {
            var input = _runtime.Input;
            _frame = FrameNow();
            // Found once before events are handled, so a Space press from the queue, the pad and
            // the bot share one press point this frame.
            var hold = HoldControlLocator.PressPoint(_runtime, _frame.PictureWidth, _frame.PictureHeight, _screenCentreOf);
            _pointer.HoldToggle = _settings.HoldToggle;
            // Draining the whole queue keeps a press and release that both came since the last
            // frame, in order.
            if (NativeInputHook.Installed)
            {
                while (_queue.TryTake(out var e)) Handle(e, hold);
            }
            else PollAsEvents(hold);

            var mouse = _frame.ToPicture(Raylib.GetMousePosition());
            // Asked afresh after the events, since one of them may have just opened or closed the
            // menu.
            if (Menu.IsOpen) Menu.PointerMove(mouse, Layout);
            else _pointer.MouseMove(input, mouse);
            PollGamepad(hold);
            if (!Menu.IsOpen)
            {
                // A soak's plan wins over autoplay. With neither, HoldOn is only a filler, passed
                // along with a false bot flag.
                var intent = _soak != null ? _soak.Decide(_runtime, _bot, _runtime.Clock.UnscaledDeltaTime, _screenCentreOf)
                    : _options.Autoplay ? _bot.Decide(_runtime, _runtime.Clock.UnscaledDeltaTime, _screenCentreOf) : BotIntent.HoldOn;
                _pointer.BotFrame(input, hold, _options.Autoplay || _soak != null, _runtime.Scenes.ActiveScene, intent);
            }
            UpdatePointerLook(mouse);
        }

        private void Handle(in InputEvent e, Vector2 hold)
        {
            var input = _runtime.Input;
            // Anything that is not a press counts as a release from here on, for keys and mouse
            // alike.
            bool down = e.Kind is InputEventKind.MouseDown or InputEventKind.KeyDown;
            if (e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp)
            {
                var key = (KeyboardKey)e.Code;
                if (key == KeyboardKey.F11 || (key == KeyboardKey.Enter && e.Alt))
                {
                    if (down) ToggleFullscreen();
                    // Returns on the release too, so neither the menu nor the game sees half of a
                    // key the window has used.
                    return;
                }
                if (key == KeyboardKey.F12)
                {
                    if (down) _snap = true;
                    return;
                }
                if (Menu.IsOpen)
                {
                    if (down) MenuKey(key);
                    return;
                }
                // Escape answers the consent screen while it asks; elsewhere it pauses.
                if (key == KeyboardKey.Escape && !ConsentAsking())
                {
                    if (down) OpenMenu(fromFocusLoss: false);
                    return;
                }
                // No return here: Space also goes on to navigation and the key map.
                if (key == KeyboardKey.Space)
                {
                    if (down) _pointer.HoldKeyDown(input, hold);
                    else _pointer.HoldKeyUp(input);
                }
                // Navigation can swallow a press only; the matching release still reaches the key
                // map below.
                if (down && NavigateKey(key)) return;
                var keys = KeyMap.Keys;
                // Runs to the end without a break, so a raylib key listed twice would send both of
                // its engine keys.
                for (int i = 0; i < keys.Length; i++)
                {
                    if ((int)keys[i].Raylib != e.Code) continue;
                    if (down) input.KeyDown(keys[i].Engine);
                    else input.KeyUp(keys[i].Engine);
                }
                return;
            }
            if (e.Code != LeftButton) return;
            // Uses the place stored in the event, not the pointer's present one, which may have
            // moved on since the click.
            var at = _frame.ToPicture(e.Position);
            if (Menu.IsOpen)
            {
                // Only the release can yield a command, so menu buttons act when let go.
                if (down) Menu.PointerDown(at, Layout);
                else Run(Menu.PointerUp(at, Layout));
                return;
            }
            _navFocus = null;
            if (down) _pointer.MouseDown(input, at, OnHoldControl(at));
            else _pointer.MouseUp(input, at);
        }

        // Without the hook: raylib's per-frame state, turned into the same events.
        private void PollAsEvents(Vector2 hold)
        {
            var mouse = Raylib.GetMousePosition();
            int mods = (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) ? InputEvent.ModAlt : 0;
            // Raylib compares this poll with the last, so press and release are never both true,
            // and a tap wholly between two polls gives neither.
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Handle(new InputEvent(InputEventKind.MouseDown, LeftButton, mods, mouse), hold);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) Handle(new InputEvent(InputEventKind.MouseUp, LeftButton, mods, mouse), hold);
            for (int i = 0; i < PolledKeys.Length; i++)
            {
                var k = PolledKeys[i];
                if (Raylib.IsKeyPressed(k)) Handle(new InputEvent(InputEventKind.KeyDown, (int)k, mods, mouse), hold);
                if (Raylib.IsKeyReleased(k)) Handle(new InputEvent(InputEventKind.KeyUp, (int)k, mods, mouse), hold);
            }
            var keys = KeyMap.Keys;
            for (int i = 0; i < keys.Length; i++)
            {
                var k = keys[i].Raylib;
                // Already covered by PolledKeys; a second F11 press in the same frame would switch
                // fullscreen on and straight back.
                if (k is KeyboardKey.F11 or KeyboardKey.F12) continue;
                if (Raylib.IsKeyPressed(k)) Handle(new InputEvent(InputEventKind.KeyDown, (int)k, mods, mouse), hold);
                if (Raylib.IsKeyReleased(k)) Handle(new InputEvent(InputEventKind.KeyUp, (int)k, mods, mouse), hold);
            }
        }

        private static readonly KeyboardKey[] PolledKeys =
        {
            KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left,
            KeyboardKey.Right, KeyboardKey.Tab, KeyboardKey.F11, KeyboardKey.F12,
        };

        private void MenuKey(KeyboardKey key)
        {
            switch (key)
            {
                case KeyboardKey.Up: Menu.MoveFocus(-1); break;
                case KeyboardKey.Down:
                case KeyboardKey.Tab: Menu.MoveFocus(1); break;
                case KeyboardKey.Left: Run(Menu.Adjust(-1)); break;
                case KeyboardKey.Right: Run(Menu.Adjust(1)); break;
                case KeyboardKey.Enter:
                case KeyboardKey.KpEnter:
                case KeyboardKey.Space: Run(Menu.ActivateFocused()); break;
                case KeyboardKey.Escape: Run(Menu.Back()); break;
            }
        }

        private void OpenMenu(bool fromFocusLoss)
        {
            // Whatever was held lets go now; resuming takes a new press, so a hold released meanwhile is never a press.
            _pointer.Release(_runtime.Input);
            _pointer.ForgetSwallows();
            _navFocus = null;
            // The game can change its vibration flag itself, so the setting is refreshed before
            // the menu edits it. Otherwise, with the flag off and a stale setting of on, changing
            // just the volume would make ApplySettings turn vibration back on.
            _settings.Haptics = HapticsOn();
            Menu.Open(fromFocusLoss);
            _runtime.SetPaused(true);
        }

        private void CloseMenu()
        {
            Menu.Close();
            _runtime.SetPaused(false);
            _restartClock = true;
        }

        private void Run(MenuCommand command)
        {
            switch (command)
            {
                case MenuCommand.Resume:
                    CloseMenu();
                    _runtime.Log.Write(LogLevel.Info, "resumed from the pause menu");
                    break;
                case MenuCommand.Restart:
                    // Closed first, so the runtime is no longer paused when the level restarts.
                    CloseMenu();
                    RestartLevel();
                    break;
                case MenuCommand.Quit:
                    // Only a flag: the loop finishes this frame, then leaves by its condition and
                    // the usual shutdown.
                    _quitAsked = true;
                    break;
                case MenuCommand.SettingChanged:
                    // Applied before storing, because SetFullscreen writes back the mode the
                    // window really ended up in.
                    ApplySettings();
                    StoreSettings();
                    break;
            }
        }

        private void RestartLevel()
        {
            // The game is reached through static members, so this session's runtime is made
            // current before they are read; HapticsOn and SetHaptics keep the same order.
            EngineRuntime.MakeCurrent(_runtime);
            if (Edgewise.Game.Progress.LevelController.instance is { } level) level.LevelRestart();
            else _runtime.Log.Write(LogLevel.Warning, "restart: no level is loaded");
        }

        /// <summary>Settings that act on the window, the sound and the game now, as they are set.</summary>
        private void ApplySettings()
        {
            // Effects and music each at their own level (a master volume would scale the music with the effects).
            _runtime.GetSystem<Edgewise.Game.Platform.SoundService>().SetVolume(_settings.EffectsLevel, _settings.MusicLevel);
            _pointer.HoldToggle = _settings.HoldToggle;
            if (_settings.Fullscreen != IsFullscreen) SetFullscreen(_settings.Fullscreen);
            if (_settings.Haptics != HapticsOn()) SetHaptics(_settings.Haptics);
        }

        // The progress record's vibration flag stays the one that counts; the setting follows it.
        private bool HapticsOn()
        {
            EngineRuntime.MakeCurrent(_runtime);
            return Edgewise.Game.Progress.SaveLoadManager.data.vibration;
        }

        /// <summary>
        /// Call only when the flag differs from the wanted value, as ApplySettings does: the
        /// toggle's switch takes no value, so it cannot be told which state to end in. Without a
        /// toggle, the record, its save and the haptics service are each updated here.
        /// </summary>
        private void SetHaptics(bool on)
        {
            EngineRuntime.MakeCurrent(_runtime);
            if (Edgewise.Game.Ui.VibrationController.instance is { } toggle)
            {
                toggle.SwitchHapticActivity();
                return;
            }
            var record = Edgewise.Game.Progress.SaveLoadManager.data;
            record.vibration = on;
            Edgewise.Game.Progress.SaveLoadManager.SaveGeneralData(record);
            _runtime.GetSystem<Edgewise.Game.Platform.HapticsService>().SetActive(on);
        }

        /// <summary>
        /// Looks in the persistent scene first, then the active one. True only while the screen is
        /// enabled and no answer is recorded; Escape then passes on to the key map instead of
        /// pausing.
        /// </summary>
        private bool ConsentAsking()
        {
            var scenes = _runtime.Scenes;
            var screen = scenes.PersistentScene.FindComponent<Edgewise.Game.Sdk.GDPR_screen_handler>()
                         ?? scenes.ActiveScene.FindComponent<Edgewise.Game.Sdk.GDPR_screen_handler>();
            return screen != null && screen.IsActiveAndEnabled && screen.m_currentConsent == Edgewise.Game.Sdk.ConsentValue.none;
        }

        /// <summary>
        /// Compares the handler actually hit with the tagged control, so a press that lands on
        /// another handler over it does not count. A miss leaves the handler null and gives false.
        /// </summary>
        private bool OnHoldControl(Vector2 at)
        {
            var tagged = HoldControlLocator.FindTagged(_runtime);
            if (tagged == null) return false;
            var hit = _runtime.InterfaceSystem.Raycast(_runtime.Display.FromWindow(at));
            var handler = InterfaceSystem.FindHandler<IPointerDownHandler>(hit?.SceneObject);
            return handler != null && ReferenceEquals(handler, tagged);
        }
    }
}
