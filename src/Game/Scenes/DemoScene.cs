/*
 * Builds a demonstration scene in two steps: a 3D world first, then a UI laid over it. World
 * objects go through one helper that pairs a mesh with a material, and the scenery meshes are
 * assembled in code from simple shapes placed on a shared height function. The UI depends on the
 * world step: its slider changes the intensity of the light registered there as the engine's sun.
 * Two small components, updated over time, supply the motion by turning objects and sliding a
 * texture. Random placement uses fixed seeds, so repeated builds use the same layout.
 */
using System.Globalization;
using System.Numerics;
using RivalRoads.Platform.Engine;

namespace RivalRoads.Game.Scenes;

/// <summary>
/// A small scene that exercises the whole pipeline — lit, fogged meshes under a sky, a turning car, see-through and
/// glowing surfaces, a scrolling picture, and a UI with a panel, a button, a slider and text — so the renderer, the
/// input and the headless runner have something real to chew on before the game's own scenes exist.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// Static initialisers run in textual order, so the colours below are still unset while this
    /// one runs. It only hands Build over as a delegate; Build reads those colours and must run
    /// after they are set.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static readonly Color Grass = new(0.33f, 0.55f, 0.24f);
    private static readonly Color DarkGrass = new(0.25f, 0.45f, 0.2f);
    private static readonly Color Rock = new(0.52f, 0.5f, 0.47f);
    private static readonly Color Bark = new(0.4f, 0.27f, 0.16f);
    private static readonly Color Leaves = new(0.16f, 0.42f, 0.2f);

    private static void Build(GameEngine engine)
    {
        BuildWorld(engine);
        BuildUi(engine);
    }

    private static void BuildWorld(GameEngine e)
    {
        var render = e.Render;
        render.Skybox = new Material("Sky")
        {
            SkyTop = new Color(0.22f, 0.42f, 0.82f),
            SkyHorizon = new Color(0.78f, 0.86f, 0.95f),
            SkyGround = new Color(0.42f, 0.45f, 0.38f),
        };
        render.Fog = true;
        render.FogColor = new Color(0.76f, 0.84f, 0.93f);
        // Fog is complete at 170, well short of the camera's far clip of 260, so distant ground
        // fades out before it could be cut off. Keep that order when changing either.
        render.FogStart = 40f;
        render.FogEnd = 170f;
        render.AmbientColor = new Color(0.42f, 0.45f, 0.52f);

        var sun = e.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 1f;
        // The slider in BuildUi finds the light through this property and skips its change when it
        // is null. The intensity of 1 above matches the slider's starting value.
        render.Sun = light;

        var cameraObject = e.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(-7f, 5.5f, -14f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.2f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 260f;

        // 240 units over 48 steps gives squares of 5, the same 5 that GroundColor divides by.
        // Change them together, or the two greens stop lining up with the facets.
        Draw(e, "Ground", null, MeshFactory.Grid(240f, 240f, 48, 48, Grass, GroundHeight, GroundColor, "Ground"), Opaque("Ground"));

        // Only this parent spins; the plinth, the car and the car's headlights turn with it as
        // descendants. The plinth is 0.3 high and centred at 0.15, so its top is at 0.3, where the
        // car's origin is placed.
        var turntable = e.CreateObject("Turntable");
        turntable.AddComponent<Spin>().DegreesPerSecond = 30f;
        Draw(e, "Plinth", turntable, MeshFactory.Cylinder(4.2f, 0.3f, 24, new Color(0.62f, 0.6f, 0.58f), name: "Plinth"), Opaque("Stone"))
            .Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var car = Draw(e, "Car", turntable, CarMesh(), Opaque("Car Paint"));
        car.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        // The lamps need their own object because Draw gives one material to a whole mesh, and
        // these are unlit while the paint is not. Their mesh is already in car coordinates, hence
        // the zero offset.
        var lights = Draw(e, "Headlights", car, HeadlightMesh(), new Material("Headlights") { Color = new Color(1f, 0.95f, 0.7f), Unlit = true });
        lights.Transform.LocalPosition = Vector3.Zero;

        Draw(e, "Trees", null, TreesMesh(), Opaque("Trees"));
        Draw(e, "Rocks", null, RocksMesh(), Opaque("Rocks"));

        var glass = Draw(e, "Glass", null, MeshFactory.Box(3.5f, 2.2f, 0.12f, Color.White, "Glass"),
            new Material("Glass") { Color = new Color(0.55f, 0.8f, 1f, 0.35f), Transparent = true });
        glass.Transform.LocalPosition = new Vector3(5.5f, 1.1f, 3f);
        glass.Transform.LocalEulerAngles = new Vector3(0, -30f, 0);

        var crate = Draw(e, "Crate", null, MeshFactory.Box(1.6f, 1.6f, 1.6f, Color.White, "Crate"),
            new Material("Checker") { Texture = Checker(), TextureScale = new Vector2(2f, 2f) });
        crate.Transform.LocalPosition = new Vector3(-5.5f, 0.8f, 2.5f);
        crate.Transform.LocalEulerAngles = new Vector3(0, 20f, 0);
        crate.AddComponent<ScrollTexture>().Speed = new Vector2(0.15f, 0f);

        // A soft hum from the turntable: a looping source the sound device has to keep seamless.
        var hum = turntable.AddComponent<AudioSource>();
        // 110 Hz for one second is 110 whole cycles, and zero decay keeps the loudness constant,
        // so the end of the clip meets its start.
        hum.Clip = Tone("Hum", 110f, 1f, decay: 0f);
        hum.Loop = true;
        hum.Volume = 0.12f;
        hum.PlayOnAwake = true;
    }

    private static void BuildUi(GameEngine e)
    {
        var theme = UiTheme.Current;
        var canvas = UiKit.Canvas(e, "Canvas", 0);
        var screen = UiKit.Screen(canvas, "DemoScreen");

        var panel = UiKit.Panel(screen.SceneObject, "Panel", new Color(0.06f, 0.08f, 0.12f, 0.72f)).Place(UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(400, 330));
        panel.CornerRadius = 18f;
        panel.OutlineColor = new Color(1f, 1f, 1f, 0.25f);
        var column = UiKit.Column(panel.SceneObject, "Column", 10);
        column.Stretch(20, 16, 20, 16);
        column.GetComponent<ColumnLayout>()!.MainAlign = LayoutAlign.Start;

        UiKit.Label(column, "Title", "RIVAL ROADS", 32f, bold: true).Prefer(360, 40);
        UiKit.Label(column, "Info", "Render check: sun light, fog, sky and UI. Click the button, drag the slider.", 20f).Prefer(360, 56);

        var clicks = 0;
        var click = Tone("Click", 880f, 0.06f, decay: 60f);
        // The click handler needs the label and speaker, which can only be fetched or added once
        // the button exists. The closure captures the variables, not their present nulls, so both
        // must be assigned before the first click.
        Text label = null!;
        AudioSource speaker = null!;
        var button = UiKit.Button(column, "ClickButton", "Clicks: 0", () =>
        {
            label.Value = "Clicks: " + (++clicks).ToString(CultureInfo.InvariantCulture);
            speaker.PlayOneShot(click, 0.6f);
        }).Prefer(240, 60);
        // Relies on the button's text being its first child; a different child order would leave
        // label null.
        label = button.SceneObject.GetChild(0).GetComponent<Text>()!;
        label.SceneObject.Name = "ClickLabel";
        label.FontSize = 28f;
        speaker = button.SceneObject.AddComponent<AudioSource>();
        screen.FirstFocused = button;

        // The slider callback captures these three before they are set. It must not fire until the
        // slider and both gauges below have been assigned, so nothing here may change the slider's
        // value earlier.
        Image gaugeImage = null!, barImage = null!;
        Slider s = null!;
        var light = UiKit.SliderRow(column, "LightSlider", "Sun", 0f, 2f, 1f, v =>
        {
            if (e.Render.Sun is { } sun) sun.Intensity = v;
            // The gauges take the normalized value rather than v, because v runs up to 2 while the
            // fill is a fraction.
            gaugeImage.FillAmount = s.NormalizedValue;
            barImage.FillAmount = s.NormalizedValue;
        }, v => v.ToString("0.00", CultureInfo.InvariantCulture));
        s = light.Bar;
        light.Row.Prefer(360, 40);
        // The value shown beside the bar is the one the render check reads back.
        var lightLabel = light.Value;
        lightLabel.SceneObject.Name = "LightLabel";
        // The listener below writes only when the value changes, so the starting text is set by
        // hand, in the same form the listener produces for 1.
        lightLabel.Value = "Sun 1.00";
        s.AddListener(v => lightLabel.Value = "Sun " + v.ToString("0.00", CultureInfo.InvariantCulture));
        lightLabel.Prefer(110, 36);
        // The value label already begins with "Sun", so the row's own caption would repeat it.
        light.Caption.SceneObject.SetActive(false);

        var gauges = UiKit.Row(column, "Gauges", 20);
        gauges.Prefer(360, 60);
        gaugeImage = UiKit.Panel(gauges, "SunGauge", new Color(1f, 0.85f, 0.3f)).Prefer(56, 56);
        gaugeImage.Shape = ImageShape.Circle;
        gaugeImage.FillMethod = FillMethod.Radial;
        // Filled by hand, since the callback has not yet run to do it; the bar below needs the
        // same.
        gaugeImage.FillAmount = s.NormalizedValue;
        barImage = UiKit.Panel(gauges, "SunBar", Color.White).Prefer(170, 24);
        barImage.Sprite = Checker();
        barImage.CornerRadius = 12f;
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.FillAmount = s.NormalizedValue;
        var wheel = UiKit.Panel(gauges, "Wheel", new Color(0.85f, 0.9f, 1f)).Prefer(70, 18);
        wheel.CornerRadius = 9f;
        wheel.SceneObject.AddComponent<Spin>().DegreesPerSecond = 90f;

        UiKit.Label(canvas, "Hint", "F11 fullscreen - F12 screenshot", 22f, new Color(1f, 1f, 1f, 0.9f))
            .Place(UiAnchor.Bottom, new Vector2(0, -16), new Vector2(900, 36));
    }

    /// <summary>
    /// Returns the new object so the caller can place it or hang children on it. Ground, trees and
    /// rocks are left where they are created, because their meshes are built in world coordinates.
    /// </summary>
    private static SceneObject Draw(GameEngine e, string name, SceneObject? parent, Mesh mesh, Material material)
    {
        var o = e.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    private static Material Opaque(string name) => new(name);

    /// <summary>Flat around the turntable, rolling hills further out.</summary>
    private static float GroundHeight(float x, float z)
    {
        var d = MathF.Sqrt(x * x + z * z);
        var hills = MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f) * 4f + MathF.Sin((x + z) * 0.13f) * 1.2f;
        // The factor is 0 up to 22 units from the centre, 0.5 at 37 and 1 from 52 on, which keeps
        // the ground level under the car and crate and blends the hills in without a step.
        return hills * Math.Clamp((d - 22f) / 30f, 0f, 1f);
    }

    private static Color GroundColor(Vector3 centre)
    {
        // A cheap checker of two greens keeps the facets readable; higher ground turns rocky.
        var cell = ((int)MathF.Floor(centre.X / 5f) + (int)MathF.Floor(centre.Z / 5f)) & 1;
        // Flooring before the cast keeps the squares even across zero, where a bare cast would
        // merge two of them. A centre of (-2.5, 2.5) gives -1 + 0, whose lowest bit is 1, so it is
        // dark.
        var baseColor = cell == 0 ? Grass : DarkGrass;
        // Rock begins to show at height 2.5, is an equal mix at 3.75 and covers the ground from 5
        // up.
        return Color.Lerp(baseColor, Rock, Math.Clamp((centre.Y - 2.5f) / 2.5f, 0f, 1f));
    }

    private static Mesh CarMesh()
    {
        var wheel = MeshFactory.Cylinder(0.42f, 0.32f, 12, new Color(0.12f, 0.12f, 0.13f));
        // The cylinder stands along Y, so a quarter turn about Z lays its axle along X. The
        // wheels' centre height equals their radius, 0.42, which puts the bottom of the car at
        // zero.
        var wheelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        return MeshFactory.Merge("Car",
            new MeshPart(MeshFactory.Box(1.9f, 0.6f, 4.2f, Color.White), new Vector3(0, 0.72f, 0), new Color(0.85f, 0.12f, 0.1f)),
            new MeshPart(MeshFactory.Box(1.6f, 0.55f, 2.1f, Color.White), new Vector3(0, 1.29f, -0.25f), new Color(0.2f, 0.25f, 0.32f)),
            new MeshPart(MeshFactory.Box(2.0f, 0.12f, 0.5f, Color.White), new Vector3(0, 1.1f, -2.0f), new Color(0.1f, 0.1f, 0.1f)),
            new MeshPart(wheel, new Vector3(-0.95f, 0.42f, 1.35f), wheelTurn, Color.White),
            new MeshPart(wheel, new Vector3(0.95f, 0.42f, 1.35f), wheelTurn, Color.White),
            new MeshPart(wheel, new Vector3(-0.95f, 0.42f, -1.35f), wheelTurn, Color.White),
            new MeshPart(wheel, new Vector3(0.95f, 0.42f, -1.35f), wheelTurn, Color.White));
    }

    private static Mesh HeadlightMesh()
    {
        var lamp = MeshFactory.Box(0.4f, 0.18f, 0.06f, Color.White);
        // The body ends at z = 2.1. Lamps 0.06 deep centred at 2.11 reach 2.14, so their faces
        // stand clear of the paint instead of sharing its plane.
        return MeshFactory.Merge("Headlights",
            new MeshPart(lamp, new Vector3(-0.6f, 0.8f, 2.11f)),
            new MeshPart(lamp, new Vector3(0.6f, 0.8f, 2.11f)));
    }

    private static Mesh TreesMesh()
    {
        var trunk = MeshFactory.Cylinder(0.25f, 1.6f, 6, Bark);
        var crown = MeshFactory.Cone(1.4f, 3.4f, 7, Leaves);
        var parts = new List<MeshPart>();
        // The fixed seed repeats the same forest, but only while the draws below keep their number
        // and order; one extra draw shifts every later tree.
        var random = new Random(7);
        for (var i = 0; i < 60; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var dist = 14f + random.NextSingle() * 70f;
            var x = MathF.Cos(angle) * dist;
            var z = MathF.Sin(angle) * dist;
            var y = GroundHeight(x, z);
            var scale = 0.8f + random.NextSingle() * 0.7f;
            var tint = Color.Lerp(Color.White, new Color(0.8f, 1f, 0.7f), random.NextSingle());
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            // Offsets are multiplied by scale because each part is scaled about its own origin. At
            // scale 1.5 the 1.6 trunk is 2.4 tall and is raised 1.2, so its foot still meets the
            // ground.
            parts.Add(new MeshPart(trunk, new Vector3(x, y + 0.8f * scale, z), yaw, new Vector3(scale), Color.White));
            parts.Add(new MeshPart(crown, new Vector3(x, y + (1.6f + 1.5f) * scale, z), yaw, new Vector3(scale), tint));
        }
        return MeshFactory.Merge("Trees", parts);
    }

    private static Mesh RocksMesh()
    {
        var rock = MeshFactory.Sphere(1f, Rock, subdivisions: 0);
        var parts = new List<MeshPart>();
        var random = new Random(11);
        for (var i = 0; i < 24; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            // Starting at 8 keeps even the widest rocks, just under 1.6 in radius, clear of the
            // plinth's 4.2.
            var dist = 8f + random.NextSingle() * 50f;
            var x = MathF.Cos(angle) * dist;
            var z = MathF.Sin(angle) * dist;
            var size = new Vector3(0.6f + random.NextSingle(), 0.4f + random.NextSingle() * 0.6f, 0.6f + random.NextSingle());
            var turn = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * MathF.Tau, random.NextSingle() * 0.4f, 0);
            // The sphere has radius 1, so size.Y is the rock's vertical radius. Raising the centre
            // by only 0.4 of it leaves the rock partly sunk: a size.Y of 0.5 puts the centre 0.2
            // above the ground.
            parts.Add(new MeshPart(rock, new Vector3(x, GroundHeight(x, z) + size.Y * 0.4f, z), turn, size, Color.White));
        }
        return MeshFactory.Merge("Rocks", parts);
    }

    /// <summary>A sine tone; a whole number of cycles per clip lets a looping one wrap without a click.</summary>
    private static AudioClip Tone(string name, float hertz, float seconds, float decay)
    {
        var samples = new float[(int)(AudioClip.DefaultRate * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)AudioClip.DefaultRate;
            // Decay is a rate per second. The click's 60 over 0.06 s leaves e^-3.6, about 3% of
            // the loudness, so it can end mid-cycle almost silently. The 0.8 keeps peaks below
            // full scale.
            samples[i] = MathF.Sin(MathF.Tau * hertz * t) * MathF.Exp(-decay * t) * 0.8f;
        }
        return new AudioClip(name, samples);
    }

    private static Texture Checker()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Squares are 16 pixels, four to a side. An even number lets the pattern continue
                // unbroken when the picture repeats, as it does on the crate.
                var on = ((x / 16) + (y / 16)) % 2 == 0;
                var i = (y * size + x) * 4;
                pixels[i] = on ? (byte)240 : (byte)40;
                pixels[i + 1] = on ? (byte)200 : (byte)60;
                pixels[i + 2] = on ? (byte)60 : (byte)90;
                pixels[i + 3] = 255;
            }
        }
        return new Texture("Checker", size, size, pixels);
    }

    /// <summary>Turns its object about Y, or a UI element about its pivot, at a steady rate.</summary>
    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; } = 45f;

        protected override void Update()
        {
            var step = DegreesPerSecond * Time.DeltaTime;
            // UI elements store a plain angle, wrapped to stay below a full turn. For other
            // objects the step multiplies from the left, so it applies after the existing rotation
            // and turns about the parent's Y axis, even if the object is tilted.
            if (GetComponent<RectTransform>() is { } rect) rect.Rotation = (rect.Rotation + step) % 360f;
            else Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * Rotations.Deg2Rad) * Transform.LocalRotation;
        }
    }

    /// <summary>Scrolls the picture of its object's material.</summary>
    private sealed class ScrollTexture : Component
    {
        public Vector2 Speed { get; set; }

        protected override void Update()
        {
            if (GetComponent<MeshRenderer>()?.Material is not { } material) return;
            var o = material.TextureOffset + Speed * Time.DeltaTime;
            // Whole pictures are dropped from the offset, which looks the same on a repeating
            // texture and stops the number growing until small steps lose precision. The remainder
            // keeps its sign, so negative speeds also work.
            material.TextureOffset = new Vector2(o.X % 1f, o.Y % 1f);
        }
    }
}
