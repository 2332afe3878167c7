namespace Ironmaul.Platform;

/// <summary>The kind of device the player last used, so hints can name the right buttons.</summary>
public enum InputDevice { KeyboardMouse, Gamepad, Touch }
