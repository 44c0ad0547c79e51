using System.Numerics;
using RivalRoads.Game.Level.Content;
using RivalRoads.Game.Menus;
using RivalRoads.Game.Scenery.Roads;
using RivalRoads.Platform.Engine;
using RivalRoads.Platform.Physics;

namespace RivalRoads.Game.Ads.Boards;

/// <summary>
/// Puts the game's promotional boards beside a level's road: one soon after the start and one along the longest
/// straight, each a lit screen on two posts facing the oncoming driver. The screen cycles through the game's own
/// offers (<see cref="BoardPromotion"/>); a click on it opens that offer's page from the links file.
/// </summary>
public static class PromoBoards
{
    public const float ScreenWidth = 8f, ScreenHeight = 4f, ScreenCentreHeight = 8.5f;
    /// <summary>Metres past the start line of the first board, and the least gap before the second.</summary>
    private const float AfterStart = 80f, MinimumGap = 250f;
    /// <summary>A segment counts as a straight when it turns by no more than this many degrees.</summary>
    private const float StraightTurn = 15f;
    private const float Clearance = 1f;
    /// <summary>Turned a little toward the road, so the driver reads it on the way in; high on its posts, above the roadside trees.</summary>
    private const float TowardRoadDegrees = 20f;

    public static void Place(GameEngine e, SceneObject parent, BuiltRoute built, LevelContent content, VehicleCatalog vehicles)
    {
        var promotions = BoardPromotion.For(e.Prefs, vehicles);
        var pages = LinkPages.Read(e.Log, LinkPages.BoardPagesKey);
        var faces = promotions.Select(p => Face(p, pages)).ToList();
        var first = content.PlayerStart.At + AfterStart;
        var end = content.FinishAt > 0 ? content.FinishAt : built.Length;
        if (first < end - 20f) Board(e, parent, built, first, "PromoBoardStart", faces);
        if (LongestStraight(content) is { } straight && straight - first >= MinimumGap && straight < end - 50f)
            // The second board starts its cycle further along, so the two do not show the same offer.
            Board(e, parent, built, straight, "PromoBoardStraight", [.. faces.Skip(2), .. faces.Take(2)]);
    }

    /// <summary>The middle of the longest segment that is nearly straight, in metres along the route; null when there is none.</summary>
    public static float? LongestStraight(LevelContent content)
    {
        float at = 0f, bestLength = 0f;
        float? best = null;
        foreach (var s in content.Segments)
        {
            if (MathF.Abs(s.Turn) <= StraightTurn && s.Length > bestLength)
            {
                bestLength = s.Length;
                best = at + s.Length / 2f;
            }
            at += s.Length;
        }
        return best;
    }

    private static void Board(GameEngine e, SceneObject parent, BuiltRoute built, float distance, string name, List<Prefab> faces)
    {
        var pose = built.GroundPoseAt(distance, built.Route.RoadsideOffset(right: true, Clearance + ScreenWidth / 2f));
        var root = e.CreateObject(name, parent);
        root.Transform.Position = pose.Position;
        root.Transform.Rotation = pose.Rotation * Rotations.FromEuler(new Vector3(0f, 180f + TowardRoadDegrees, 0f));

        var steel = new Color(0.32f, 0.33f, 0.36f);
        foreach (var x in new[] { -ScreenWidth / 2f + 0.6f, ScreenWidth / 2f - 0.6f })
        {
            var post = e.CreateObject("Post", root);
            post.Transform.LocalPosition = new Vector3(x, ScreenCentreHeight / 2f, -0.3f);
            post.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(0.3f, ScreenCentreHeight, 0.3f, steel);
        }
        var back = e.CreateObject("Backing", root);
        back.Transform.LocalPosition = new Vector3(0f, ScreenCentreHeight, -0.1f);
        var backSize = new Vector3(ScreenWidth + 0.4f, ScreenHeight + 0.4f, 0.25f);
        back.AddComponent<MeshRenderer>().Mesh = MeshFactory.Box(backSize, new Color(0.12f, 0.12f, 0.14f));
        back.AddComponent<BoxCollider>().Size = backSize;

        var screen = e.CreateObject("Screen", root);
        screen.Transform.LocalPosition = new Vector3(0f, ScreenCentreHeight, 0.06f);
        var cycle = root.AddComponent<InGameAdsScript>();
        cycle.ParentOfAds = screen.Transform;
        cycle.Ads = faces;
        cycle.NewPosition = Vector3.Zero;
        Audio.LevelSounds.AddBoardHum(screen);
    }

    /// <summary>A board template: the painted screen with its collider, its page and the click bound to it.</summary>
    private static Prefab Face(BoardPromotion promotion, List<HyperLinkDetails> pages)
    {
        var mesh = MeshFactory.Box(ScreenWidth, ScreenHeight, 0.06f, Color.White, "board face");
        var material = new Material("board " + promotion.Kind) { Texture = BoardPicture.Paint(promotion), Unlit = true };
        var page = pages.FirstOrDefault(p => p.hyperlinkName == promotion.PageName)?.hyperlinkURL ?? "";
        return new Prefab("board " + promotion.Kind, e =>
        {
            var face = e.CreateObject("Board_" + promotion.PageName);
            var renderer = face.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
            face.AddComponent<BoxCollider>().Size = new Vector3(ScreenWidth, ScreenHeight, 0.3f);
            var click = face.AddComponent<AdsClickInGameScript>();
            click.ClickAds = page;
            face.AddComponent<WorldButton>().AddListener(click.OpenGameOnClick);
            return face;
        });
    }
}
