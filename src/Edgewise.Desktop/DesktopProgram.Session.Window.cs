using System.Numerics;
using Edgewise.Desktop.Input;
using Edgewise.Desktop.Platform;
using Edgewise.Desktop.Rendering;
using Edgewise.Desktop.Settings;
using Edgewise.Engine.Services;
using Edgewise.Game;
using Raylib_cs;

namespace Edgewise.Desktop;

public static partial class DesktopProgram
{
    private sealed partial class Session
    {
        /// <summary>Below this the interface's smallest texts stop reading well.</summary>
        public const int MinWindowWidth = 360;
        public const int MinWindowHeight = 640;

        private SettingsStore? _settingsStore;
        private PlayerSettings _settings = new();

        // Runs that measure or compare pictures keep the one window size, whatever was remembered.
        private bool Measuring => IsMeasuring(_options);

        private static bool IsMeasuring(DesktopOptions options) => options.Frames > 0 || options.Bench || options.Soak > 0;

        /// <summary>
        /// Opens the window, hidden until <see cref="SetUpWindow"/> gives it its size and place (so it never shows at
        /// the wrong one first). Runs before the session exists, while the game is set up on a worker.
        /// </summary>
        public static void OpenWindow(DesktopOptions options)
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Always-run: raylib would otherwise stop in WindowShouldClose while minimised and never see a
            // close or a signal until the window is restored. The loop idles by itself while minimised.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.Msaa4xHint |
                                  (IsMeasuring(options) ? 0 : ConfigFlags.HiddenWindow));
            Raylib.InitWindow(WindowWidth, WindowHeight, GameInfo.Title);
        }

        /// <summary>Closes a window <see cref="OpenWindow"/> opened, for a launch that ends before its session runs.</summary>
        public static void CloseWindow()
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        }

        private void LoadSettings()
        {
            _settingsStore = new SettingsStore(_dataDir, (level, text) => _runtime.Log.Write(level, text));
            _settings = _settingsStore.Load();
        }

        /// <summary>Size, place, mode and the input hook, once the window is open.</summary>
        private void SetUpWindow()
        {
            Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
            var problem = NativeInputHook.Install(_queue, _hookTargets);
            if (problem != null) _runtime.Log.Write(LogLevel.Warning, "input: reading the window's state per frame, so very short taps can be missed (" + problem + ")");
            _picture = PictureFrame.PortraitIn(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (Measuring) return;

            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            var fit = WindowFit.Choose(mw, mh, _settings.WindowWidth, _settings.WindowHeight, MinWindowWidth, MinWindowHeight);
            Raylib.SetWindowSize(fit.Width, fit.Height);
            var mon = Raylib.GetMonitorPosition(monitor);
            var place = _settings.WindowPlaced && WindowFit.OnScreen(_settings.WindowX, _settings.WindowY, fit.Width, fit.Height, mw, mh)
                ? new Vector2(_settings.WindowX, _settings.WindowY)
                : new Vector2(mon.X + (mw - fit.Width) / 2, mon.Y + Math.Max(0, (mh - fit.Height) / 2));
            Raylib.SetWindowPosition((int)place.X, (int)place.Y);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (_settings.Maximised) Raylib.MaximizeWindow();
            // The picture keeps one size for the whole run (see PictureFrame): the fullscreen one when starting so.
            _picture = _settings.Fullscreen ? PictureFrame.PortraitIn(mw, mh) : PictureFrame.PortraitIn(fit.Width, fit.Height);
            if (_settings.Fullscreen) SetFullscreen(true);
        }

        private bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

        /// <summary>Borderless at the monitor's own resolution: no change of video mode, the picture letterboxed inside.</summary>
        private void SetFullscreen(bool on)
        {
            if (on == IsFullscreen) return;
            if (on) RememberWindow();
            Raylib.ToggleBorderlessWindowed();
            _settings.Fullscreen = IsFullscreen;
        }

        private void ToggleFullscreen()
        {
            SetFullscreen(!IsFullscreen);
            StoreSettings();
        }

        // The windowed size and place, kept for the next start.
        private void RememberWindow()
        {
            if (Measuring || IsFullscreen || Raylib.IsWindowMinimized()) return;
            _settings.Maximised = Raylib.IsWindowMaximized();
            if (_settings.Maximised) return;
            _settings.WindowWidth = Raylib.GetScreenWidth();
            _settings.WindowHeight = Raylib.GetScreenHeight();
            var at = Raylib.GetWindowPosition();
            _settings.WindowX = (int)at.X;
            _settings.WindowY = (int)at.Y;
            _settings.WindowPlaced = true;
        }

        private void StoreSettings()
        {
            if (Measuring) return;
            _settingsStore?.Save(_settings);
        }

        /// <summary>On the way out: the window as the player left it.</summary>
        private void StoreWindowOnExit()
        {
            RememberWindow();
            StoreSettings();
        }
    }
}
