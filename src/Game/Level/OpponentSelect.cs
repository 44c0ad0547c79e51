using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Level;

/// <summary>Shows a rival's portrait picked at random; the last portrait of the list is never picked.</summary>
public sealed class OpponentSelect : Component
{
    public Texture[] selectedOpponent = [];
    public Image lastSprite = null!;

    protected override void Start()
    {
        if (selectedOpponent.Length == 0)
        {
            Log.Error($"OpponentSelect on '{Name}': selectedOpponent is empty; the portrait stays as laid out");
            return;
        }
        var picture = selectedOpponent[Device.Random.Range(0, selectedOpponent.Length - 1)];
        lastSprite.Sprite = picture;
        if (lastSprite.GetComponent<RectTransform>() is { } rect) rect.SizeDelta = new Vector2(picture.Width, picture.Height);
    }
}
