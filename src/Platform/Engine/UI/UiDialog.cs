namespace RivalRoads.Platform.Engine;

/// <summary>
/// The parts of a modal dialog built by <see cref="UiKit.Dialog"/>: <see cref="Root"/> is what is switched on and off
/// (its shade covers the screen and catches the pointer), <see cref="Body"/> a column for the content and
/// <see cref="Buttons"/> the row of actions along the bottom.
/// </summary>
public sealed record UiDialog(SceneObject Root, Image Panel, Text Title, SceneObject Body, SceneObject Buttons, FocusScope Scope);
