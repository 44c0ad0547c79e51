namespace RivalRoads.Platform.Engine;

/// <summary>What <see cref="UiKit.SliderRow"/> builds: the row, its caption, the bar and the value shown beside it.</summary>
public sealed record LabelledSlider(SceneObject Row, Text Caption, Slider Bar, Text Value);
