namespace Beatrova.Game.Core;

/// <summary>
/// A callback without arguments. Callbacks may be empty: every receiver checks before invoking
/// (<c>callback?.Invoke()</c>).
/// </summary>
public delegate void Callback();

/// <summary>A callback with one argument, where the caller hands a value back.</summary>
public delegate void Callback<in T>(T value);
