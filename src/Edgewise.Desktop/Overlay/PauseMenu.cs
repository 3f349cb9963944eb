using System.Numerics;
using Edgewise.Desktop.Settings;

namespace Edgewise.Desktop.Overlay;

/// <summary>
/// The pause menu over a dimmed frame: Resume, Restart, Settings, Quit, and the settings page. Driven by the
/// mouse (hover, press, release on the same control), by keys (arrows, Enter, Escape) and the gamepad's d-pad
/// and A; the focused control carries the focus ring. Holds no drawing: <see cref="MenuLayout"/> places it and
/// the renderer paints it.
/// </summary>
public sealed class PauseMenu
{
    public const float VolumeStep = 0.1f;

    private static readonly MenuItem[] MainItems = { MenuItem.Resume, MenuItem.Restart, MenuItem.Settings, MenuItem.Quit };
    private static readonly MenuItem[] SettingsItems =
    {
        MenuItem.EffectsVolume, MenuItem.EffectsMute, MenuItem.MusicVolume, MenuItem.MusicMute, MenuItem.Haptics,
        MenuItem.CameraShake, MenuItem.Flashes, MenuItem.HoldToggle, MenuItem.Fullscreen, MenuItem.Back,
    };

    private readonly PlayerSettings _settings;

    public PauseMenu(PlayerSettings settings) => _settings = settings;

    public bool IsOpen { get; private set; }

    /// <summary>True when the window lost focus opened it: the heading says "Paused".</summary>
    public bool FromFocusLoss { get; private set; }

    public bool OnSettingsPage { get; private set; }

    public IReadOnlyList<MenuItem> Items => OnSettingsPage ? SettingsItems : MainItems;

    public int Focus { get; private set; }

    /// <summary>The control under the pointer, or -1.</summary>
    public int Hover { get; private set; } = -1;

    /// <summary>The control the pointer went down on and is still over, or -1.</summary>
    public int Pressed { get; private set; } = -1;

    private int _pressStart = -1;

    public string Heading => OnSettingsPage ? "Settings" : FromFocusLoss ? "Paused" : "Pause";

    public void Open(bool fromFocusLoss)
    {
        if (IsOpen)
        {
            FromFocusLoss |= fromFocusLoss;
            return;
        }
        IsOpen = true;
        FromFocusLoss = fromFocusLoss;
        OnSettingsPage = false;
        Focus = 0;
        Hover = Pressed = _pressStart = -1;
    }

    public void Close()
    {
        IsOpen = false;
        OnSettingsPage = false;
        Hover = Pressed = _pressStart = -1;
    }

    /// <summary>Escape or the pad's B: back from the settings page, else resume.</summary>
    public MenuCommand Back()
    {
        if (!IsOpen) return MenuCommand.None;
        if (OnSettingsPage)
        {
            ShowPage(settings: false, focus: MenuItem.Settings);
            return MenuCommand.None;
        }
        return MenuCommand.Resume;
    }

    public void MoveFocus(int by)
    {
        int n = Items.Count;
        Focus = ((Focus + by) % n + n) % n;
    }

    /// <summary>Left or right on a volume control changes it by a step; elsewhere nothing.</summary>
    public MenuCommand Adjust(int direction)
    {
        var item = Items[Focus];
        if (item == MenuItem.EffectsVolume) _settings.EffectsVolume = Step(_settings.EffectsVolume, direction);
        else if (item == MenuItem.MusicVolume) _settings.MusicVolume = Step(_settings.MusicVolume, direction);
        else return MenuCommand.None;
        return MenuCommand.SettingChanged;
    }

    /// <summary>Enter or the pad's A on the focused control.</summary>
    public MenuCommand ActivateFocused() => Activate(Items[Focus]);

    public void PointerMove(Vector2 at, in MenuLayout layout)
    {
        Hover = layout.HitTest(at, Items.Count);
        Pressed = _pressStart >= 0 && Hover == _pressStart ? _pressStart : -1;
    }

    public void PointerDown(Vector2 at, in MenuLayout layout)
    {
        PointerMove(at, layout);
        _pressStart = Hover;
        Pressed = Hover;
        if (Hover >= 0) Focus = Hover;
    }

    /// <summary>A release on the control the press began on activates it; a volume bar takes the point as its value.</summary>
    public MenuCommand PointerUp(Vector2 at, in MenuLayout layout)
    {
        PointerMove(at, layout);
        int start = _pressStart;
        _pressStart = -1;
        Pressed = -1;
        if (start < 0 || Hover != start) return MenuCommand.None;
        var item = Items[start];
        if (item is MenuItem.EffectsVolume or MenuItem.MusicVolume)
        {
            float v = layout.SliderValue(at, start, Items.Count);
            if (item == MenuItem.EffectsVolume) _settings.EffectsVolume = v;
            else _settings.MusicVolume = v;
            return MenuCommand.SettingChanged;
        }
        return Activate(item);
    }

    private MenuCommand Activate(MenuItem item)
    {
        switch (item)
        {
            case MenuItem.Resume: return MenuCommand.Resume;
            case MenuItem.Restart: return MenuCommand.Restart;
            case MenuItem.Quit: return MenuCommand.Quit;
            case MenuItem.Settings:
                ShowPage(settings: true, focus: MenuItem.EffectsVolume);
                return MenuCommand.None;
            case MenuItem.Back:
                ShowPage(settings: false, focus: MenuItem.Settings);
                return MenuCommand.None;
            case MenuItem.EffectsVolume:
                _settings.EffectsVolume = _settings.EffectsVolume >= 1f ? 0f : Step(_settings.EffectsVolume, 1);
                return MenuCommand.SettingChanged;
            case MenuItem.MusicVolume:
                _settings.MusicVolume = _settings.MusicVolume >= 1f ? 0f : Step(_settings.MusicVolume, 1);
                return MenuCommand.SettingChanged;
            case MenuItem.EffectsMute: _settings.EffectsMuted = !_settings.EffectsMuted; return MenuCommand.SettingChanged;
            case MenuItem.MusicMute: _settings.MusicMuted = !_settings.MusicMuted; return MenuCommand.SettingChanged;
            case MenuItem.Haptics: _settings.Haptics = !_settings.Haptics; return MenuCommand.SettingChanged;
            case MenuItem.CameraShake: _settings.CameraShake = !_settings.CameraShake; return MenuCommand.SettingChanged;
            case MenuItem.Flashes: _settings.Flashes = !_settings.Flashes; return MenuCommand.SettingChanged;
            case MenuItem.HoldToggle: _settings.HoldToggle = !_settings.HoldToggle; return MenuCommand.SettingChanged;
            case MenuItem.Fullscreen: _settings.Fullscreen = !_settings.Fullscreen; return MenuCommand.SettingChanged;
        }
        return MenuCommand.None;
    }

    private void ShowPage(bool settings, MenuItem focus)
    {
        OnSettingsPage = settings;
        Hover = Pressed = _pressStart = -1;
        var items = Items;
        Focus = 0;
        for (int i = 0; i < items.Count; i++)
            if (items[i] == focus) Focus = i;
    }

    private static float Step(float v, int direction) => MathF.Round(Math.Clamp(v + direction * VolumeStep, 0f, 1f) * 10f) / 10f;

    /// <summary>The control's words as the card shows them (the value of a setting after its name).</summary>
    public string Label(MenuItem item) => item switch
    {
        MenuItem.Resume => "Resume",
        MenuItem.Restart => "Restart",
        MenuItem.Settings => "Settings",
        MenuItem.Quit => "Quit",
        MenuItem.EffectsVolume => "Effects volume",
        MenuItem.EffectsMute => _settings.EffectsMuted ? "Effects: muted" : "Effects: on",
        MenuItem.MusicVolume => "Music volume",
        MenuItem.MusicMute => _settings.MusicMuted ? "Music: muted" : "Music: on",
        MenuItem.Haptics => _settings.Haptics ? "Vibration: on" : "Vibration: off",
        MenuItem.CameraShake => _settings.CameraShake ? "Camera shake: on" : "Camera shake: off",
        MenuItem.Flashes => _settings.Flashes ? "Flashes: on" : "Flashes: off",
        MenuItem.HoldToggle => _settings.HoldToggle ? "Click to hold: on" : "Click to hold: off",
        MenuItem.Fullscreen => _settings.Fullscreen ? "Fullscreen: on" : "Fullscreen: off",
        MenuItem.Back => "Back",
        _ => item.ToString(),
    };

    /// <summary>The value 0..1 a volume control shows, or null for other controls.</summary>
    public float? SliderOf(MenuItem item) => item switch
    {
        MenuItem.EffectsVolume => _settings.EffectsVolume,
        MenuItem.MusicVolume => _settings.MusicVolume,
        _ => null,
    };
}
