/*
 * Builds a complete scene in its constructor: light, room, floor zones, two characters, camera,
 * sprites and HUD, all in a World of its own. The input state comes from the caller and is
 * registered in that world, and the joystick built on it steers the hero. After construction the
 * motion comes from DemoWalker, a tickable added last, which moves the hero, fills the zone and
 * fires the burst as the world ticks. The scene is also the HUD's sprite source, so sprite names
 * in the HUD text are looked up in its Sprites table.
 */
using System.Numerics;
using StationKeeper.Engine.Content;
using StationKeeper.Engine.Input;
using StationKeeper.Engine.Rendering;
using StationKeeper.Engine.Scene;
using StationKeeper.Engine.UI;

namespace StationKeeper.Desktop.Demo;

/// <summary>
/// A small scene of its own world, shown while the game's world has nothing to draw: a lit floor, a few
/// shapes with shadows, a character walked by the joystick, a floor zone that fills while it stands on it.
/// </summary>
public sealed class DemoScene : IUiSpriteSource
{
    /// <summary>
    /// Builds everything at once; extraShapes adds that many small shapes to the room, and zero or
    /// less adds none.
    /// </summary>
    public DemoScene(InputState input, int extraShapes = 0)
    {
        World = new World();
        World.SetService(input);
        var joystick = FloatingJoystick.Of(World);

        var light = GameObject.Create(World, "Sun");
        light.AddComponent<DirectionalLight>();

        // The floor spans -12 to 12 on both axes and the walls stand on two of its edges.
        // DemoWalker clamps the hero to -11 to 11, so a change of room size needs a change there
        // too.
        Shape("Floor", PrimitiveShape.Plane, new Vector3(0f, 0f, 0f), new Vector3(24f, 1f, 24f), new Color(0.8f, 0.76f, 0.68f), false);
        // Standing shapes have a y of half their height so that they rest on the floor: this wall
        // is 2 high and sits at 1.
        Shape("Wall North", PrimitiveShape.Box, new Vector3(0f, 1f, 12f), new Vector3(24f, 2f, 0.4f), new Color(0.86f, 0.83f, 0.76f), true);
        Shape("Wall West", PrimitiveShape.Box, new Vector3(-12f, 1f, 0f), new Vector3(0.4f, 2f, 24f), new Color(0.86f, 0.83f, 0.76f), true);
        Shape("Desk", PrimitiveShape.Box, new Vector3(-4f, 0.45f, 4f), new Vector3(2.4f, 0.9f, 1.1f), new Color(0.55f, 0.38f, 0.24f), true);
        // The texture names on the crates match keys of the Sprites table filled further down.
        Shape("Crate", PrimitiveShape.Box, new Vector3(3.5f, 0.35f, 3f), new Vector3(0.7f, 0.7f, 0.7f), Color.White, true).Texture = "Res1";
        Shape("Crate 2", PrimitiveShape.Box, new Vector3(4.4f, 0.35f, 3.2f), new Vector3(0.7f, 0.7f, 0.7f), Color.White, true).Texture = "Res2";
        Shape("Pillar", PrimitiveShape.Cylinder, new Vector3(-5f, 1.2f, -3f), new Vector3(0.8f, 2.4f, 0.8f), new Color(0.8f, 0.8f, 0.85f), true);
        Shape("Bin", PrimitiveShape.Cylinder, new Vector3(6f, 0.4f, -2f), new Vector3(0.7f, 0.8f, 0.7f), new Color(0.3f, 0.55f, 0.35f), true);
        Shape("Ball", PrimitiveShape.Sphere, new Vector3(1.5f, 0.5f, -4f), new Vector3(1f, 1f, 1f), new Color(0.9f, 0.25f, 0.3f), true);
        Shape("Lamp", PrimitiveShape.Capsule, new Vector3(-2f, 0.6f, -5.5f), new Vector3(0.5f, 1.2f, 0.5f), new Color(0.6f, 0.4f, 0.8f), true);
        // Lays the extras on a grid of 20 by 20, one unit apart, from -10 to 9. Number 25 gets
        // kind 1, x = -5, z = -9 and a colour 4/6 of the way along the blend. From number 400 on
        // the places repeat, so shapes overlap.
        for (var i = 0; i < extraShapes; i++)
        {
            var kind = (PrimitiveShape)(i % 4);
            var x = -10f + (i % 20);
            var z = -10f + (i / 20 % 20);
            Shape($"Extra {i}", kind, new Vector3(x, 0.3f, z), new Vector3(0.5f, 0.6f, 0.5f), Color.Lerp(new Color(0.9f, 0.5f, 0.3f), new Color(0.3f, 0.6f, 0.9f), i % 7 / 6f), true);
        }

        // This position is also the first of DemoWalker's spots, so move both together. The walker
        // counts the hero as inside within half the size, here 1.2 units.
        var zone = GameObject.Create(World, "Zone");
        zone.Transform.Position = new Vector3(4f, 0f, -1f);
        Zone = zone.AddComponent<FloorZoneVisual>();
        Zone.Size = 2.4f;
        // The tray lies on the walker's second spot, but only Zone is handed to the walker, so
        // standing here does not change this fill.
        var square = GameObject.Create(World, "Tray");
        square.Transform.Position = new Vector3(-4f, 0f, 1.6f);
        var tray = square.AddComponent<FloorZoneVisual>();
        tray.Shape = ZoneShape.Square;
        tray.Size = 1.6f;
        tray.Color = new Color(1f, 0.85f, 0.3f, 0.9f);
        tray.Fill = 0.35f;

        var hero = GameObject.Create(World, "Hero");
        Hero = hero.AddComponent<CharacterVisual>();
        // Parented to the zone so that it sits there; the walker plays it at the moment the zone
        // becomes full.
        var burst = GameObject.Create(World, "Burst", zone.Transform).AddComponent<ParticleBurst>();

        var idle = GameObject.Create(World, "Visitor");
        idle.Transform.Position = new Vector3(-1.5f, 0f, 3f);
        idle.Transform.Rotation = MathUtil.YawTowards(new Vector3(1f, 0f, -1f));
        var visitor = idle.AddComponent<CharacterVisual>();
        visitor.BodyColor = new Color(0.85f, 0.45f, 0.2f);
        visitor.AccentColor = new Color(0.35f, 0.2f, 0.1f);
        visitor.Hand = 1f;

        var cameraObject = GameObject.Create(World, "Camera");
        Camera = cameraObject.AddComponent<CameraRig>();
        // The pitch and the follow offset belong together: 13 up and 10 back looks down at about
        // 52.4 degrees, which keeps the hero near the middle of the view.
        cameraObject.Transform.Rotation = MathUtil.FromEuler(52f, 0f, 0f);
        Camera.Follow(hero.Transform);
        Camera.FieldOfView = 34f;
        Camera.FollowOffset = new Vector3(0f, 13f, -10f);
        // Comes after the target and offset are set, so that it works from the finished values.
        Camera.Snap();

        // Keys are compared ordinally, so the names in the HUD's sprite tags and the crates'
        // textures must match them in case as well.
        Sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal)
        {
            ["Soft"] = new() { Name = "Soft", Shape = SpriteShape.Circle, Color = new Color(1f, 0.78f, 0.2f), AccentColor = new Color(0.55f, 0.36f, 0.05f), Glyph = "$" },
            ["Hard"] = new() { Name = "Hard", Shape = SpriteShape.Diamond, Color = new Color(0.3f, 0.8f, 0.95f) },
            ["Ad"] = new() { Name = "Ad", Shape = SpriteShape.Play, Color = new Color(0.95f, 0.35f, 0.35f), AccentColor = Color.White },
            ["Res1"] = new() { Name = "Res1", Shape = SpriteShape.RoundedSquare, Color = new Color(0.95f, 0.7f, 0.2f), AccentColor = Color.White, Glyph = "1" },
            ["Res2"] = new() { Name = "Res2", Shape = SpriteShape.RoundedSquare, Color = new Color(0.35f, 0.6f, 0.95f), AccentColor = Color.White, Glyph = "2" },
        };

        // Runs after Sprites is filled, because it hands this object out as a sprite source and
        // GetSprite reads that table.
        BuildHud();
        // Added last because the walker takes the finished hero, camera, zone and burst.
        World.AddTickable(new DemoWalker(joystick, Hero, Camera, Zone, burst));
    }

    public World World { get; }
    public CharacterVisual Hero { get; }
    public FloorZoneVisual Zone { get; }
    public CameraRig Camera { get; }

    /// <summary>Pictures the demo's HUD and crates use.</summary>
    public IReadOnlyDictionary<string, Sprite> Sprites { get; }

    /// <summary>
    /// Gives null for an unknown name instead of throwing.
    /// </summary>
    public Sprite? GetSprite(string name) => Sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>The HUD: a panel with the currencies and their icons, and a hint how to walk.</summary>
    private void BuildHud()
    {
        var ui = UIEventSystem.Of(World);
        ui.SpriteSource = this;
        var root = GameObject.Create(World, "HUD");
        var canvas = root.AddComponent<UICanvas>();
        // The same size as the default window, so the HUD measures below are in pixels of that
        // window.
        canvas.ReferenceResolution = new Vector2(1280f, 720f);

        // The amounts in the text are fixed, not read from any game state. The corner radius is
        // half the panel's height, which gives it round ends; the hint below follows the same
        // rule.
        Caption(root.Transform, "Currencies", new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(250f, 48f),
            new Color(0.09f, 0.12f, 0.17f, 0.82f), 24f, "<sprite name=Soft> 1 250   <sprite name=Hard> <color=#8FE3FF>35</color>", 26f);
        Caption(root.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(420f, 40f),
            new Color(0.09f, 0.12f, 0.17f, 0.7f), 20f, "Drag, WASD or arrow keys to walk", 21f);
    }

    /// <summary>A rounded panel with a line of text that lets presses through to the joystick.</summary>
    private void Caption(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color back, float cornerRadius, string text, float fontSize)
    {
        // Panel and label sit on one object and so share the rectangle placed here.
        var go = GameObject.Create(World, name, parent);
        UIRect.Of(go).Place(anchor, position, size);
        var panel = go.AddComponent<UIImage>();
        panel.Color = back;
        panel.CornerRadius = cornerRadius;
        panel.RaycastTarget = false;
        var label = go.AddComponent<UILabel>();
        label.Text = text;
        label.FontSize = fontSize;
    }

    /// <summary>
    /// Adds only a renderer, and DemoWalker sets the hero's position directly, so shapes do not
    /// block the walk. The renderer is returned so that a caller can set more on it, as the crates
    /// do with their texture.
    /// </summary>
    private ShapeRenderer Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color colour, bool shadow)
    {
        var go = GameObject.Create(World, name);
        go.Transform.Position = position;
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = colour;
        r.CastShadow = shadow;
        return r;
    }
}
