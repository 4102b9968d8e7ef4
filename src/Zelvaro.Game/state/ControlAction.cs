namespace Zelvaro.Game;

/// <summary>What a key can be bound to on the desktop. The names are part of the stored keys: never rename one.</summary>
public enum ControlAction { SteerLeft, SteerRight, Throttle, Brake, Handbrake, Pause, Camera, Restart }

/// <summary>Each control has a main key and a second one (the arrows' WASD twins).</summary>
public enum KeySlot { Main, Alternate }
