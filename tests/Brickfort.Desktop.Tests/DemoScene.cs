/*
 * Assembles a whole scene in code and supplies the small components that drive it. Build makes the
 * world objects first, then hands the walker and the wall to BuildUi, which wires them to the
 * joystick, counter, bar and button. From then on control runs through the components:
 * DemoJoystick writes DemoWalker.Input, the walker moves the character, and DemoFollow draws the
 * camera rig after it. DemoWall owns the brick count, reads it from the settings in Start and
 * writes it back after each brick added, whether Space or the button asked for it.
 */
using System.Numerics;
using Brickfort.Platform;

namespace Brickfort.Desktop.Tests;

/// <summary>
/// A small test bed for the session and the input paths (it once shipped as scene 1): grass and a sand yard, four stone
/// pillars with a half-built brick wall, a brick pallet, a blue character that the joystick walks
/// (the touch area is "JoystickArea", as in the game), a camera that follows it, a screen label, a
/// world label over a pillar, a smoking chimney and a button ("AddBrickButton") that lays the next
/// brick, as Space does. The laid count is kept in the settings store under "DemoBricks", so a
/// scripted run leaves its outcome in settings.json.
/// </summary>
public static class DemoScene
{
    public const string BricksKey = "DemoBricks";
    public const string ButtonName = "AddBrickButton";
    public const string CharacterName = "Character";
    /// <summary>
    /// Eight bricks a course times four courses, 32 in all. DemoWall.Lay divides by its own literal
    /// 8, so a change of course length has to be made in both places.
    /// </summary>
    public const int WallCapacity = 8 * 4;

    static readonly Color Grass = Color.FromRgb(118, 186, 92);
    static readonly Color Sand = Color.FromRgb(236, 214, 154);
    static readonly Color Brick = Color.FromRgb(214, 92, 56);
    static readonly Color Stone = Color.FromRgb(158, 160, 166);
    static readonly Color Blue = Color.FromRgb(52, 112, 226);
    static readonly Color Yellow = Color.FromRgb(246, 200, 60);
    static readonly Color Purple = Color.FromRgb(140, 70, 190);

    /// <summary>
    /// The wall and the walker have to exist before BuildUi runs, because it stores references
    /// between them and the UI elements.
    /// </summary>
    public static Scene Build(SceneHost host)
    {
        var scene = new Scene(host.Services, "Demo");
        var grass = new Material("Grass", Grass);
        var sand = new Material("Sand", Sand);
        var brick = new Material("Brick", Brick);
        var stone = new Material("Stone", Stone);

        Box(scene, "Ground", new Vector3(0, -0.05f, 10), new Vector3(80, 0.1f, 90), grass, PrimitiveMesh.Plane);
        // Lies 0.055 above the ground plane, so the two flat surfaces do not share a height and
        // flicker through each other.
        Box(scene, "Yard", new Vector3(0, 0.005f, -12), new Vector3(46, 1, 22), sand, PrimitiveMesh.Plane);

        // pillars P1..P4 of the wall line, and the wall between P1 and P2 waiting for bricks
        foreach (float x in new[] { -11f, -2f, 2f, 11f })
            Box(scene, $"Pillar {x}", new Vector3(x, 2f, 0), new Vector3(1.4f, 4f, 1.4f), stone);
        // Midway between the pillars at x -11 and -2. Bricks are children with local x from -3.5
        // to 3.5, which puts their centres at world x -10 to -3.
        var wallGo = scene.CreateObject("Wall", new Vector3(-6.5f, 0, 0));
        var wall = wallGo.AddComponent<DemoWall>();
        wall.BrickMaterial = brick;

        // a pallet of bricks by the factory spot
        for (int i = 0; i < 30; i++)
            Box(scene, "Pallet Brick", new Vector3(-14 + (i % 3) * 1.05f, 0.25f + i / 15 * 0.5f, -18 + i / 3 % 5 * 0.55f), new Vector3(1f, 0.5f, 0.5f), brick);

        // a worker and an enemy to stand in for the game's colours
        var worker = Box(scene, "Worker", new Vector3(6, 1, -14), new Vector3(0.8f, 1f, 0.8f), new Material("Worker", Yellow), PrimitiveMesh.Capsule);
        // Box returns the object with its MeshRenderer already added, so this lookup cannot come
        // back null.
        worker.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        var enemy = Box(scene, "Enemy", new Vector3(4, 1.1f, 9), new Vector3(1.1f, 1.1f, 1.1f), new Material("Enemy", Purple), PrimitiveMesh.Capsule);
        enemy.GetComponent<MeshRenderer>()!.CastsBlobShadow = true;
        enemy.AddComponent<DemoBob>();

        var chimney = Box(scene, "Chimney", new Vector3(-17, 1.5f, -21), new Vector3(1, 1.5f, 1), stone, PrimitiveMesh.Cylinder);
        // Parented to the chimney, so the position is an offset from it and the smoke moves along
        // if the chimney is moved.
        var smoke = scene.CreateObject("Smoke", new Vector3(0, 1.1f, 0), chimney.Transform).AddComponent<ParticleEffect>();
        smoke.Sprite = smoke.EndSprite = ParticleSprite.Puff;
        smoke.Loop = true;
        smoke.Count = 6;
        smoke.Lifetime = 3f;
        smoke.StartSize = 0.6f;
        smoke.Color = new Color(0.85f, 0.85f, 0.85f, 0.8f);

        var price = scene.CreateObject("Price", new Vector3(-11, 4.6f, -0.2f)).AddComponent<WorldText>();
        // Tilted back towards the camera, which looks down at 52 degrees; an upright label would
        // appear foreshortened.
        price.Transform.LocalRotation = MathX.Euler(45, 0, 0);
        price.Text = "20";
        price.FontSize = 1.2f;
        price.Color = Yellow;

        // the character, its facing nose and its bag
        var character = scene.CreateObject(CharacterName, new Vector3(0, 1f, -12));
        var body = character.AddComponent<MeshRenderer>();
        body.Mesh = PrimitiveMesh.Capsule;
        body.Material = new Material("Character", Blue);
        body.CastsBlobShadow = true;
        // The nose sits on the +Z side and the bag on the -Z side. As children they turn with the
        // character, which makes the facing that DemoWalker sets visible on a round capsule.
        Box(scene, "Nose", new Vector3(0, 0.45f, 0.45f), new Vector3(0.3f, 0.2f, 0.3f), new Material("Nose", Color.White), parent: character.Transform);
        Box(scene, "Bag", new Vector3(0, 0.3f, -0.55f), new Vector3(0.8f, 0.9f, 0.35f), new Material("Bag", Color.FromRgb(120, 80, 50)), parent: character.Transform);
        var walker = character.AddComponent<DemoWalker>();

        // The rig starts on the character, so there is no opening glide. The camera hangs from it
        // at a fixed offset, and DemoFollow therefore moves only the rig while height and tilt
        // stay put.
        var rig = scene.CreateObject("Camera Rig", character.Transform.Position);
        var camGo = scene.CreateObject("Main Camera", new Vector3(0, 22, -16), rig.Transform);
        // From 22 up, a 52 degree pitch meets the rig's level about 17.2 ahead, a little beyond
        // the rig itself, which is 16 ahead.
        camGo.Transform.LocalRotation = MathX.Euler(52, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        scene.MainCamera = cam;
        rig.AddComponent<DemoFollow>().Target = character.Transform;

        BuildUi(scene, walker, wall);
        return scene;
    }

    /// <summary>
    /// Creates the screen elements and connects them both ways: the joystick gets its walker,
    /// background and knob, and the wall gets the label, bar and button that its Refresh updates.
    /// </summary>
    static void BuildUi(Scene scene, DemoWalker walker, DemoWall wall)
    {
        // the touch area covers the screen; buttons made after it lie on top and take their presses
        var area = scene.CreateObject(InputJoystickArea);
        area.AddComponent<UIRect>().Stretch();
        // A fully transparent image shows nothing but still gives the area a surface that presses
        // can land on.
        area.AddComponent<Image>().Color = Color.Clear;
        var joystick = area.AddComponent<DemoJoystick>();
        joystick.Walker = walker;

        var bg = scene.CreateObject("JoystickBG", area.Transform);
        var bgRect = bg.AddComponent<UIRect>();
        bgRect.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        bgRect.AnchoredPosition = new Vector2(0, 150);
        bgRect.SizeDelta = new Vector2(200, 200);
        var bgImage = bg.AddComponent<Image>();
        bgImage.Sprite = "circle";
        bgImage.Color = new Color(1, 1, 1, 0.25f);
        // The circle and the knob are only pictures. With raycasts off, a press over them still
        // goes to the area, which carries the DemoJoystick.
        bgImage.RaycastTarget = false;
        var knob = scene.CreateObject("Joystick", bg.Transform);
        var knobRect = knob.AddComponent<UIRect>();
        // The background is 200 wide, so at full deflection the knob's centre sits 100 out, on the
        // rim.
        knobRect.SizeDelta = new Vector2(90, 90);
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = "circle";
        knobImage.Color = new Color(1, 1, 1, 0.7f);
        knobImage.RaycastTarget = false;
        joystick.Background = bgRect;
        joystick.Knob = knobRect;

        var title = scene.CreateObject("Title");
        var titleRect = title.AddComponent<UIRect>();
        titleRect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        // Pivot and anchor are the same corner, so the offset below is the gap between the
        // screen's corner and the label's own.
        titleRect.Pivot = new Vector2(0, 1);
        titleRect.AnchoredPosition = new Vector2(24, -18);
        titleRect.SizeDelta = new Vector2(640, 44);
        var titleText = title.AddComponent<TextLabel>();
        titleText.Text = "Brickfort demo: W/A/S/D or drag to walk";
        titleText.FontSize = 30;
        titleText.Align = TextAlign.Left;
        titleText.Color = Color.White;

        var counter = scene.CreateObject("BrickCount");
        var counterRect = counter.AddComponent<UIRect>();
        counterRect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        counterRect.Pivot = new Vector2(0, 1);
        // The title ends 62 below the top edge (18 + 44), which leaves a gap of 4 above this line.
        counterRect.AnchoredPosition = new Vector2(24, -66);
        counterRect.SizeDelta = new Vector2(400, 34);
        var counterText = counter.AddComponent<TextLabel>();
        counterText.FontSize = 24;
        counterText.Align = TextAlign.Left;
        counterText.Color = Color.FromRgb(255, 236, 170);
        // No text is set here; DemoWall.Refresh writes it once the stored count is known.
        wall.CountLabel = counterText;

        var buttonGo = scene.CreateObject(ButtonName);
        var buttonRect = buttonGo.AddComponent<UIRect>();
        buttonRect.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        buttonRect.Pivot = new Vector2(1, 1);
        buttonRect.AnchoredPosition = new Vector2(-24, -24);
        buttonRect.SizeDelta = new Vector2(220, 64);
        var buttonImage = buttonGo.AddComponent<Image>();
        buttonImage.Sprite = "button";
        buttonImage.Color = Color.FromRgb(255, 196, 64);
        // The click is bound by method name, and nameof keeps that name in step when AddBrick is
        // renamed.
        var button = buttonGo.AddComponent<Button>().Bind(wall, nameof(DemoWall.AddBrick));
        wall.Button = button;
        var label = scene.CreateObject("Label", buttonGo.Transform);
        label.AddComponent<UIRect>().Stretch();
        var labelText = label.AddComponent<TextLabel>();
        labelText.Text = "Add brick";
        labelText.FontSize = 28;
        labelText.Color = Color.FromRgb(70, 40, 20);

        // a progress bar of the wall
        var bar = scene.CreateObject("WallBar");
        var barRect = bar.AddComponent<UIRect>();
        barRect.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        barRect.Pivot = new Vector2(1, 1);
        // The button covers 24 to 88 below the top edge, so the bar starts 12 under it with the
        // same width and right margin.
        barRect.AnchoredPosition = new Vector2(-24, -100);
        barRect.SizeDelta = new Vector2(220, 16);
        var barBack = bar.AddComponent<Image>();
        barBack.Color = new Color(0, 0, 0, 0.35f);
        var fill = scene.CreateObject("Fill", bar.Transform);
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = Brick;
        // The fill keeps the full size of the bar; progress comes from FillAmount, not from
        // resizing the rectangle.
        fillImage.FillMethod = FillMethod.Horizontal;
        fill.AddComponent<UIRect>().Stretch();
        wall.Bar = fillImage;
    }

    const string InputJoystickArea = "JoystickArea";

    /// <summary>
    /// Creates an object with a mesh and a material. With a parent given, the position is an offset
    /// from that parent.
    /// </summary>
    static GameObject Box(Scene scene, string name, Vector3 position, Vector3 scale, Material material,
        PrimitiveMesh mesh = PrimitiveMesh.Cube, Transform? parent = null)
    {
        var go = scene.CreateObject(name, position, parent);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>The touch joystick: a press puts the background under the finger, a drag deflects the knob.</summary>
    public sealed class DemoJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public UIRect? Background;
        public UIRect? Knob;
        public DemoWalker? Walker;
        /// <summary>
        /// Where the background stood before the first press, kept so that a release can put it
        /// back. The flag is separate because zero is a valid resting place.
        /// </summary>
        Vector2 _rest;
        bool _restTaken;

        public void OnPointerDown(PointerEvent e)
        {
            if (Background == null) return;
            // Has to be read before the next line moves the background, and only once, so later
            // presses cannot overwrite it.
            if (!_restTaken) { _rest = Background.AnchoredPosition; _restTaken = true; }
            Background.Position = e.Position;
        }

        /// <summary>
        /// Turns the finger's offset from the background into an input of length 1 at most. With a
        /// width of 200, an offset of (50, 0) gives (0.5, 0) and puts the knob at (50, 0); an
        /// offset of (150, 200) gives (1.5, 2), is cut to (0.6, 0.8) and puts the knob at (60, 80).
        /// </summary>
        public void OnDrag(PointerEvent e)
        {
            if (Background == null || Walker == null) return;
            if (!Background.ScreenPointToLocalPoint(e.Position, e.PressCamera, out var local)) return;
            float width = Background.Width;
            // Written as a negation so that NaN is turned away along with zero and negative
            // widths, before the division.
            if (!(width > 0)) return;
            var input = local / width * 2f;
            if (input.Length() > 1f) input = Vector2.Normalize(input);
            Walker.Input = input;
            if (Knob != null) Knob.AnchoredPosition = new Vector2(input.X * width * 0.5f, input.Y * Background.Height * 0.5f);
        }

        /// <summary>
        /// Clearing the input is what stops the character, since the walker goes on using the last
        /// value it was given.
        /// </summary>
        public void OnPointerUp(PointerEvent e)
        {
            if (Walker != null) Walker.Input = Vector2.Zero;
            if (Knob != null) Knob.AnchoredPosition = Vector2.Zero;
            if (Background != null && _restTaken) Background.AnchoredPosition = _rest;
        }
    }

    /// <summary>Walks the character at full speed wherever the joystick points, turning to face the way.</summary>
    public sealed class DemoWalker : Component
    {
        public float Speed = 7f;
        /// <summary>
        /// X maps to world X and Y to world Z. Only the direction counts, because Update normalizes
        /// it: (0.1, 0) walks as fast as (1, 0).
        /// </summary>
        public Vector2 Input;

        protected override void Update()
        {
            // Normalizing a zero vector gives NaN, which would then be written into the position.
            if (Input == Vector2.Zero) return;
            var dir = Vector3.Normalize(new Vector3(Input.X, 0, Input.Y));
            var p = Transform.Position + dir * Speed * Time.DeltaTime;
            // the yard's fence: the demo has no physics to stop at
            p.X = Math.Clamp(p.X, -30f, 30f);
            // The upper limit keeps the character on the yard's side of the wall line at z 0.
            p.Z = Math.Clamp(p.Z, -28f, -1.5f);
            Transform.Position = p;
            // At 720 degrees a second, turning right round takes a quarter of a second. The turn
            // follows the input even where the fence holds the position.
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, MathX.LookRotation(dir), 720f * Time.DeltaTime);
        }
    }

    /// <summary>Pulls the camera rig after its target.</summary>
    public sealed class DemoFollow : Component
    {
        public Transform? Target;

        protected override void LateUpdate()
        {
            if (Target == null) return;
            // Covers a share of the remaining gap each frame, about 13% at 60 frames a second, so
            // the rig moves fast when far behind and eases in when close.
            Transform.Position = MathX.Lerp(Transform.Position, Target.Position, 8f * Time.DeltaTime);
        }
    }

    /// <summary>Bobs an object up and down, so a still picture shows the clock runs.</summary>
    public sealed class DemoBob : Component
    {
        /// <summary>
        /// NaN marks the height as not yet taken, since any ordinary number could be a real height.
        /// </summary>
        float _baseY = float.NaN;

        protected override void Update()
        {
            if (float.IsNaN(_baseY)) _baseY = Transform.Position.Y;
            var p = Transform.Position;
            // Computed from the base height each time instead of added to the last position, so no
            // error builds up. A base of 1.1 swings between 0.85 and 1.35, about once every 2.1
            // seconds.
            p.Y = _baseY + 0.25f * MathF.Sin((float)Time.Time * 3f);
            Transform.Position = p;
            Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
        }
    }

    /// <summary>The wall between two pillars: courses of eight bricks, laid one at a time.</summary>
    public sealed class DemoWall : Component
    {
        public Material? BrickMaterial;
        public TextLabel? CountLabel;
        public Image? Bar;
        public Button? Button;
        /// <summary>
        /// Both the number of bricks standing and the index of the next free slot.
        /// </summary>
        int _laid;

        protected override void Start()
        {
            // With nothing stored the wall starts at 12, a course and a half. The clamp keeps an
            // edited or outdated setting within the wall: 50 becomes 32 and -3 becomes 0.
            int stored = Math.Clamp(Settings.GetInt(BricksKey, 12), 0, WallCapacity);
            // Restored bricks go through Lay directly, without puffs and without writing the
            // setting again.
            for (int i = 0; i < stored; i++) Lay(puff: false);
            Refresh();
        }

        protected override void Update()
        {
            if (Services.Keyboard.GetKeyDown(Key.Space)) AddBrick();
        }

        public void AddBrick()
        {
            // The check is needed here as well as on the button, because Space calls this method
            // without asking whether the button is enabled.
            if (_laid >= WallCapacity) return;
            Lay(puff: true);
            // Lay has already raised the count, so the stored value includes the new brick.
            Settings.SetInt(BricksKey, _laid);
            Refresh();
        }

        public int Laid => _laid;

        /// <summary>
        /// Places one brick in the next slot, left to right and then upwards; the caller has to
        /// make sure there is room. With 13 laid, course 1 and slot 5 give a local position of
        /// (1.5, 0.75, 0).
        /// </summary>
        void Lay(bool puff)
        {
            int course = _laid / 8, slot = _laid % 8;
            var brick = Scene!.CreateObject("Wall Brick", new Vector3(-3.5f + slot + (course % 2) * 0.0f, 0.25f + course * 0.5f, 0), Transform);
            // Slightly under the slot spacing of 1 by 0.5, so thin seams show between the bricks.
            brick.Transform.LocalScale = new Vector3(0.96f, 0.46f, 0.6f);
            var r = brick.AddComponent<MeshRenderer>();
            r.Material = BrickMaterial;
            if (puff)
            {
                var fx = brick.AddComponent<ParticleEffect>();
                fx.Sprite = fx.EndSprite = ParticleSprite.Puff;
                fx.Duration = 0.1f;
                fx.Count = 10;
                fx.StartSize = 0.25f;
            }
            _laid++;
        }

        void Refresh()
        {
            if (CountLabel != null) CountLabel.Text = $"Bricks in the wall: {_laid} / {WallCapacity}";
            // The cast forces a fractional division: 12 of 32 gives 0.375, where whole numbers
            // would give 0 until the wall is full.
            if (Bar != null) Bar.FillAmount = _laid / (float)WallCapacity;
            if (Button != null) Button.Interactable = _laid < WallCapacity;
        }
    }
}
