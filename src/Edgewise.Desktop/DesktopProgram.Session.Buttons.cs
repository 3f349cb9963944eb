/*
 * Finds the controls in the scene that can be pressed now, lets keys and a gamepad walk and press
 * them, and draws the desktop's layer over the picture. GatherButtons rebuilds the shared button
 * list, MoveNav picks the focus from it, and PressNav turns that focus into a pointer down and up
 * on the runtime's input. UpdatePointerLook records the hovered button, which DrawOverlays later
 * reads together with the focus and the current message. Clickable is the common test behind
 * gathering, focus and hover, so a change there alters all three.
 */
using System.Numerics;
using Edgewise.Desktop.Overlay;
using Edgewise.Desktop.Platform;
using Edgewise.Desktop.Rendering;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Raylib_cs;

namespace Edgewise.Desktop;

public static partial class DesktopProgram
{
    private sealed partial class Session
    {
        private const float ToastSeconds = 2.5f;
        private readonly List<SceneObject> _buttons = new();
        /// <summary>
        /// Kept between frames and not cleared when its object goes away, so uses outside MoveNav
        /// ask NavFocusUsable first.
        /// </summary>
        private SceneObject? _navFocus;
        private SceneObject? _hover;
        /// <summary>
        /// The cursor last set, so Raylib is called only when the shape changes.
        /// </summary>
        private bool _handCursor;
        private OverlayPainter? _painter;
        private string? _toast;
        /// <summary>
        /// Seconds left for the message; DrawOverlays lowers it only in frames that draw the
        /// message.
        /// </summary>
        private float _toastLeft;

        /// <summary>The interactable buttons on screen, top to bottom then left to right (the order arrows walk).</summary>
        private void GatherButtons()
        {
            _buttons.Clear();
            var canvases = _runtime.InterfaceSystem.Canvases;
            for (int c = 0; c < canvases.Count; c++)
            {
                if (!canvases[c].IsActiveAndEnabled) continue;
                var graphics = canvases[c].Graphics;
                for (int i = 0; i < graphics.Count; i++)
                {
                    var g = graphics[i];
                    if (g.IsDestroyed || !g.IsVisible) continue;
                    var o = g.SceneObject;
                    // Clickable looks at the graphic's own object, not its parents, so a separate
                    // label inside a button adds nothing. The Contains check keeps an object with
                    // several graphics to one entry.
                    if (!Clickable(o) || _buttons.Contains(o)) continue;
                    _buttons.Add(o);
                }
            }
            // Insertion sort: no allocation, and the list is short.
            for (int i = 1; i < _buttons.Count; i++)
            {
                var item = _buttons[i];
                int j = i - 1;
                // Only a strict "before" moves an item, so buttons at the same place keep the
                // order in which they were gathered.
                while (j >= 0 && Before(item, _buttons[j]))
                {
                    _buttons[j + 1] = _buttons[j];
                    j--;
                }
                _buttons[j + 1] = item;
            }
        }

        /// <summary>A control the pointer can press now: a plain button, one of the game's own buttons, or a knife cell.</summary>
        private static bool Clickable(SceneObject? o)
        {
            if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) return false;
            var rect = o.GetComponent<RectTransform>();
            // A RectTransform is required here; Before and PictureRect rely on that when they read
            // it without a null check.
            if (rect == null || !rect.GroupInteractable) return false;
            var button = o.GetComponent<Button>();
            // An enabled Button decides alone: if it is not interactable the answer is false,
            // whatever other components the object has. A disabled one is passed over and the next
            // kind is tried.
            if (button != null && button.IsActiveAndEnabled) return button.IsInteractable;
            var custom = o.GetComponent<Edgewise.Game.Ui.CustomButton>();
            if (custom != null && custom.IsActiveAndEnabled) return custom.IsEnabled;
            var cell = o.GetComponent<Edgewise.Game.Knives.Draggable>();
            return cell != null && cell.IsActiveAndEnabled;
        }

        private static bool Before(SceneObject a, SceneObject b)
        {
            var ra = a.GetComponent<RectTransform>()!.ScreenRect;
            var rb = b.GetComponent<RectTransform>()!.ScreenRect;
            // Interface y goes up: a higher top comes first.
            float ta = ra.y + ra.height, tb = rb.y + rb.height;
            // Tops within one unit count as one row: 500 and 499.5 are ordered by x, while 500
            // comes before 498 wherever they stand across the screen.
            if (MathF.Abs(ta - tb) > 1f) return ta > tb;
            return ra.x < rb.x;
        }

        /// <summary>Arrows and Enter walk and press the game's buttons; true when the key was taken for that.</summary>
        private bool NavigateKey(KeyboardKey key)
        {
            switch (key)
            {
                case KeyboardKey.Up:
                case KeyboardKey.Left:
                    MoveNav(-1);
                    return true;
                case KeyboardKey.Down:
                case KeyboardKey.Right:
                case KeyboardKey.Tab:
                    MoveNav(1);
                    return true;
                case KeyboardKey.Enter:
                case KeyboardKey.KpEnter:
                    // False when nothing was pressed, which leaves Enter to the caller; the arrows
                    // and Tab count as taken even when there is no button to move to.
                    return PressNav();
            }
            return false;
        }

        private void MoveNav(int by)
        {
            // Gathered anew for each move, since buttons may have appeared, moved or been disabled
            // since the last one.
            GatherButtons();
            if (_buttons.Count == 0)
            {
                _navFocus = null;
                return;
            }
            int at = -1;
            for (int i = 0; i < _buttons.Count; i++)
                if (ReferenceEquals(_buttons[i], _navFocus)) at = i;
            // With the old focus gone, a forward step starts at the first button and a backward
            // step at the last. Otherwise it wraps: with 4 buttons, -1 from index 0 gives (-1 + 4)
            // % 4 = 3. The second remainder is needed because % keeps the minus sign in C#.
            int next = at < 0 ? (by > 0 ? 0 : _buttons.Count - 1) : ((at + by) % _buttons.Count + _buttons.Count) % _buttons.Count;
            _navFocus = _buttons[next];
        }

        // A click on the focused button, as a finger would make it.
        private bool PressNav()
        {
            // While the pointer is already holding, a press here would put a second down and up in
            // the middle of that hold.
            if (!NavFocusUsable() || _pointer.Holding) return false;
            var centre = ScreenPoints.LaidOutCenterOf(_navFocus!);
            if (centre is not { } at) return false;
            _runtime.Input.PointerDown(at);
            _runtime.Input.PointerUp(at);
            return true;
        }

        private bool NavFocusUsable() => Clickable(_navFocus);

        private void PollGamepad(Vector2 hold)
        {
            if (!Raylib.IsGamepadAvailable(0)) return;
            // Pressed and Released report only the frame of the change, so holding a button does
            // not repeat its action.
            bool a = Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
            bool aUp = Raylib.IsGamepadButtonReleased(0, GamepadButton.RightFaceDown);
            bool trigger = Raylib.IsGamepadButtonPressed(0, GamepadButton.RightTrigger2);
            bool triggerUp = Raylib.IsGamepadButtonReleased(0, GamepadButton.RightTrigger2);
            bool up = Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceUp) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceLeft);
            bool down = Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceDown) || Raylib.IsGamepadButtonPressed(0, GamepadButton.LeftFaceRight);
            if (Menu.IsOpen)
            {
                if (up) Menu.MoveFocus(-1);
                if (down) Menu.MoveFocus(1);
                if (a) Run(Menu.ActivateFocused());
                if (Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight)) Run(Menu.Back());
                // Returning here keeps one press from acting twice, such as A activating a menu
                // entry that closes the menu and then also pressing or holding in the game.
                return;
            }
            if (Raylib.IsGamepadButtonPressed(0, GamepadButton.MiddleRight))
            {
                OpenMenu(fromFocusLoss: false);
                return;
            }
            if (up) MoveNav(-1);
            if (down) MoveNav(1);
            // A presses the focused button when the d-pad chose one, else it holds like Space; the trigger always holds.
            if (a && !PressNav()) _pointer.HoldKeyDown(_runtime.Input, hold, pad: true);
            if (trigger) _pointer.HoldKeyDown(_runtime.Input, hold, pad: true);
            // Sent on either release, even when A pressed a focused button instead of starting a
            // hold.
            if (aUp || triggerUp) _pointer.HoldKeyUp(_runtime.Input, pad: true);
        }

        /// <summary>The hand over a button (or a menu control), the arrow elsewhere; the hovered button remembered for its wash.</summary>
        private void UpdatePointerLook(Vector2 mouse)
        {
            bool hand;
            if (Menu.IsOpen)
            {
                _hover = null;
                hand = Menu.Hover >= 0;
            }
            else
            {
                _hover = null;
                // Outside the picture there is no raycast, so nothing is hovered there.
                if (_frame.Contains(_frame.ToWindow(mouse)))
                {
                    var hit = _runtime.InterfaceSystem.Raycast(_runtime.Display.FromWindow(mouse));
                    var clickable = InterfaceSystem.FindHandler<IPointerClickHandler>(hit?.SceneObject);
                    if (Clickable(clickable)) _hover = clickable;
                }
                hand = _hover != null;
            }
            if (hand == _handCursor) return;
            _handCursor = hand;
            Raylib.SetMouseCursor(hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }

        /// <summary>The desktop's layer over the scene: button washes, the focus ring, the pause card, a message.</summary>
        private void DrawOverlays()
        {
            _painter ??= new OverlayPainter(_renderer!.Fonts);
            bool hover = _hover != null && !_hover.IsDestroyed;
            bool nav = NavFocusUsable();
            bool toast = _toast != null && _toastLeft > 0f;
            // Leaves before EnterPicture, so a frame with nothing to draw does no overlay work.
            if (!Menu.IsOpen && !hover && !nav && !toast) return;
            _renderer!.EnterPicture();
            // The tighter side wins: a 1080 by 960 picture gives min(1, 0.5) = 0.5.
            float scale = MathF.Min(_frame.PictureWidth / 1080f, _frame.PictureHeight / 1920f);
            if (!Menu.IsOpen)
            {
                if (hover)
                {
                    // Shown as pressed only if the press belongs to the hovered object, not when
                    // the pointer is dragged onto it from another.
                    bool pressed = _runtime.InterfaceSystem.IsPressed && ReferenceEquals(_runtime.InterfaceSystem.PointerData.PressedObject, _hover);
                    _painter.DrawButtonState(PictureRect(_hover!), pressed, CornerRadius(_hover!, scale));
                }
                if (nav) _painter.DrawFocus(PictureRect(_navFocus!), CornerRadius(_navFocus!, scale), scale);
            }
            else _painter.DrawMenu(Menu, Layout);
            if (toast)
            {
                // Stays at 1 until 0.4 seconds remain and then falls evenly: 0.2 seconds left
                // gives 0.5.
                _painter.DrawToast(_toast!, MathF.Min(1f, _toastLeft / 0.4f), _frame.PictureWidth, _frame.PictureHeight);
                // Real time, so the message also fades while the game stands paused.
                _toastLeft -= Raylib.GetFrameTime();
            }
            _renderer.LeavePicture();
        }

        // The element's picture corner radius in picture pixels (its canvas scale applied); a plain rectangle has a small one.
        private static float CornerRadius(SceneObject o, float scale)
        {
            var image = o.GetComponent<Edgewise.Engine.Interface.Image>();
            var canvas = o.GetComponent<RectTransform>()?.Canvas;
            float radius = image != null && image.cornerRadius > 0f ? image.cornerRadius : 12f;
            // Without a canvas the picture's own scale is used; the default 12 at scale 0.5
            // becomes 6.
            return radius * (canvas?.Scale ?? scale);
        }

        // An element's rectangle in picture pixels (origin top left), as x, y, width, height.
        private Vector4 PictureRect(SceneObject o)
        {
            var r = o.GetComponent<RectTransform>()!.ScreenRect;
            // Flips y from bottom-up to top-down: in a display 1920 high, y 100 with height 200
            // gives 1920 - 300 = 1620.
            return new Vector4(r.x, _runtime.Display.Height - (r.y + r.height), r.width, r.height);
        }

        private void TakeScreenshot()
        {
            var folder = ScreenshotFolder.Choose(_dataDir, Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));
            var path = Screenshot.NextPath(folder);
            if (Screenshot.Save(path))
            {
                _runtime.Log.Write(LogLevel.Info, "screenshot saved: " + path);
                // The log gets the full path, the message only a shortened folder.
                ShowToast("Screenshot saved in " + ScreenshotFolder.Short(folder, Environment.GetEnvironmentVariable("HOME")));
            }
            else
            {
                _runtime.Log.Write(LogLevel.Error, "could not write the screenshot " + path);
                ShowToast("Could not save the screenshot");
            }
        }

        private void ShowToast(string text)
        {
            // A new message replaces the current one and restarts the time; messages do not queue.
            _toast = text;
            _toastLeft = ToastSeconds;
        }
    }
}
