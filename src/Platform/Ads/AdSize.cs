namespace RivalRoads.Platform.Ads;

/// <summary>A custom ad size in reference pixels (the 1280×720 UI space), width × height.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    public override string ToString() => $"{Width} × {Height}";
}
