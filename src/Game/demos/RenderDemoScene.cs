/*
 * Builds a drawing test scene whose bodies can be rendered in two ways for comparison. Build sets
 * up the stage, then has BuildBody lay out each body's parts as transforms and give them either
 * one batched mesh or a mesh and renderer apiece, after which Damage hurts, scatters and hides
 * some parts. Debris and overlay follow, and AddEffects can add particles, trails and a line on
 * top. Random values come from the world's generator and are drawn in the same order in both
 * modes, so equal generator states give equal layouts. Motion comes from the two small components
 * at the end.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Demos;

/// <summary>How the demo draws its bodies: one batched draw per body, or one renderer per part (the reference).</summary>
public enum BodyDrawMode { Batched, PerPart }

/// <summary>
/// The drawing benchmark and window-test scene: a toon stage, nine turning bodies of 250 voxel
/// parts (some broken off, some hidden, hurt parts darker), instanced debris and an overlay panel.
/// </summary>
public static class RenderDemoScene
{
    public const int BodyCount = 9;
    public const int PartsX = 5;
    public const int PartsY = 10;
    public const int PartsZ = 5;
    /// <summary>
    /// 5 x 10 x 5 = 250 parts per body, so nine bodies hold 2250.
    /// </summary>
    public const int PartsPerBody = PartsX * PartsY * PartsZ;
    public const int DebrisCount = 400;

    /// <summary>
    /// Order matters, because code below picks colours by index. Entries come in pairs of a lighter
    /// and a darker shade: skin at 0, shirts at 2, 4 and 6, trousers at 8, hair at 10. BuildBody
    /// adds 0 or 1 to a pair's first index, so inserting a colour shifts everything after it. The
    /// array must also fit within the palette texture's width.
    /// </summary>
    private static readonly Color[] PaletteColors =
    {
        Color.FromHex(0xF2C9A0), Color.FromHex(0xE0B088), // skin
        Color.FromHex(0xE63946), Color.FromHex(0xC92E3B), // red shirt
        Color.FromHex(0x457B9D), Color.FromHex(0x3A6A88), // blue shirt
        Color.FromHex(0x2A9D8F), Color.FromHex(0x238579), // teal shirt
        Color.FromHex(0x3D405B), Color.FromHex(0x33364D), // trousers
        Color.FromHex(0x6D4C41), Color.FromHex(0x5B3F36), // hair / boots
        Color.FromHex(0xF4A261), Color.FromHex(0xE76F51), // debris warm
        Color.FromHex(0xFFFFFF), Color.FromHex(0x222222),
    };

    /// <summary>Builds the scene in <paramref name="world"/>; returns the bodies' renderers (batched mode) for inspection.</summary>
    public static List<BatchedBodyRenderer> Build(World world, BodyDrawMode mode)
    {
        // Many objects below are created without naming a world, so this one has to be current
        // first.
        world.MakeCurrent();
        var palette = CreatePalette();
        StageKit.Sky(world, Color.FromHex(0x4F8FD6), Color.FromHex(0xCDE7F0), Color.FromHex(0xA8C5A0), "Demo sky", fog: (18f, 55f));
        world.GetOrAddSystem<RenderScene>().Settings.ShadowDistance = 9f;
        StageKit.MainCamera(world, new Vector3(0f, 7.5f, -9.5f), new Vector3(0f, 0.6f, 0.6f), fieldOfView: 55f, farClipPlane: 150f);
        StageKit.Sun(world, Color.FromHex(0xFFF1DC), 1.1f, pitch: 55f, yaw: -35f);
        StageKit.Ground(world, "Stage floor", new Vector3(0f, -0.2f, 0f), 100f, 100f, StageKit.Toon("Ground", Color.FromHex(0xB8D8A8), Color.FromHex(0x7FA88F)), solid: false);
        // The platform is 0.2 thick and centred at -0.1, so its top lies at y = 0, where the
        // bodies stand, and its underside meets the floor at -0.2.
        StageKit.Block(world, "Stage platform", new Vector3(0f, -0.1f, 0f), new Vector3(8.6f, 0.2f, 8.8f), StageKit.Toon("Platform", Color.FromHex(0xF1E3C8), Color.FromHex(0xC4A98E)), solid: false);
        var bodies = new List<BatchedBodyRenderer>();
        // One material serves all bodies in either mode; their colours come from the palette
        // texture, not from separate materials.
        var bodyMaterial = new Material(Shader.Voxel, "Body");
        bodyMaterial.SetTexture("_BaseMap", palette);
        for (var i = 0; i < BodyCount; i++)
        {
            // Lays the bodies out three by three around the origin. Body 5 has column 2 and row 1,
            // which gives x = 2.3 and z = 0.
            var position = new Vector3((i % 3 - 1) * 2.3f, 0f, (i / 3 - 1) * 2.6f);
            var body = BuildBody(world, i, position, mode, bodyMaterial);
            // BuildBody returns null in per-part mode, so the returned list is then empty.
            if (body != null)
            {
                bodies.Add(body);
            }
        }

        BuildDebris(world);
        BuildOverlay();
        return bodies;
    }

    /// <summary>
    /// Adds the effects: a looping burst of debris cubes falling under gravity, a glowing spark
    /// burst, three parts flying in circles with trails, and an orbit line around the stage.
    /// </summary>
    public static void AddEffects(World world)
    {
        world.MakeCurrent();
        var debris = new GameObject("Debris burst");
        debris.Transform.Position = new Vector3(-1.2f, 2.6f, -1.3f);
        var cubes = debris.AddComponent<ParticleSystem>();
        cubes.SharedMaterial = new Material(Shader.Lit, "Burst debris");
        cubes.BurstCount = 40;
        cubes.Looping = true;
        cubes.Duration = 1.2f;
        cubes.StartLifetime = 1.1f;
        cubes.StartSpeed = 2.8f;
        cubes.StartSize = 0.16f;
        cubes.SizeAtDeath = 0.4f;
        cubes.GravityModifier = 1f;
        cubes.ShapeRadius = 0.3f;
        cubes.StartColor = Color.FromHex(0xE63946);
        cubes.EndColor = Color.FromHex(0xF4A261);
        // Moves the burst on by a moment, so cubes are already on their way when the scene is
        // first drawn.
        cubes.Simulate(0.05f);

        var sparks = new GameObject("Spark burst");
        sparks.Transform.Position = new Vector3(1.3f, 2.9f, -2.4f);
        var glow = sparks.AddComponent<ParticleSystem>();
        glow.SharedMaterial = new Material(Shader.Unlit, "Sparks") { Blend = BlendMode.Additive };
        glow.BurstCount = 60;
        glow.Looping = true;
        glow.Duration = 0.9f;
        glow.StartLifetime = 0.8f;
        glow.StartSpeed = 2f;
        glow.StartSize = 0.09f;
        glow.SizeAtDeath = 0f;
        glow.GravityModifier = 0.3f;
        glow.ShapeRadius = 0.1f;
        glow.StartColor = new Color(1.6f, 1.3f, 0.5f);
        glow.EndColor = new Color(1f, 0.3f, 0.1f, 0.2f);
        glow.Simulate(0.1f);

        var trailMaterial = new Material(Shader.Unlit, "Trail") { Blend = BlendMode.Transparent };
        var trailColors = new[] { Color.FromHex(0xFFD166), Color.FromHex(0x06D6A0), Color.FromHex(0xEF476F) };
        for (var i = 0; i < trailColors.Length; i++)
        {
            var flyer = new GameObject($"Flying part {i}");
            flyer.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.CreateCube(VoxelPartMeshBuilder.PartSize);
            flyer.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Lit, "Flyer") { Color = trailColors[i] };
            var circler = flyer.AddComponent<DemoCircler>();
            // The flyers get separate tracks: heights 2.2, 2.7 and 3.2 with radii 2.4, 3.0 and
            // 3.6.
            circler.Center = new Vector3(0f, 2.2f + i * 0.5f, 0f);
            circler.Radius = 2.4f + i * 0.6f;
            // 2.1 radians is close to a third of a turn, which spreads the three flyers round the
            // circle.
            circler.Phase = i * 2.1f;
            // Puts the flyer on its circle before the trail is added, so the trail does not begin
            // at the object's creation point. The circler's own clock stays at 0, so the first
            // Update carries the flyer on by about 0.88 radians (0.4 s at 2.2 radians per second),
            // plus that frame's step.
            circler.Place(-0.4f);
            var trail = flyer.AddComponent<TrailRenderer>();
            trail.SharedMaterial = trailMaterial;
            trail.Time = 0.45f;
            trail.StartWidth = 0.16f;
            trail.EndWidth = 0f;
            trail.MinVertexDistance = 0.05f;
            trail.StartColor = trailColors[i];
            trail.EndColor = trailColors[i].WithAlpha(0f);
        }

        var orbit = new GameObject("Orbit line");
        var line = orbit.AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(Shader.Unlit, "Orbit line") { Blend = BlendMode.Transparent };
        // The ring below stops one step short of a full turn, so closing the loop supplies the
        // last segment without a doubled point.
        line.Loop = true;
        line.StartWidth = line.EndWidth = 0.05f;
        line.StartColor = line.EndColor = Color.FromHex(0x3D7DD8).WithAlpha(0.85f);
        // These points live on the stack and are gone once this method returns, so they must be
        // handed over within it.
        Span<Vector3> ring = stackalloc Vector3[64];
        for (var i = 0; i < ring.Length; i++)
        {
            var angle = i * MathF.Tau / ring.Length;
            // Height 0.05 keeps the line clear of the platform top at y = 0. A radius of 4.6 runs
            // outside the platform's sides, 4.3 and 4.4 from the centre, but crosses over its
            // corners.
            ring[i] = new Vector3(MathF.Cos(angle) * 4.6f, 0.05f, MathF.Sin(angle) * 4.6f);
        }

        line.SetPositions(ring);
    }

    /// <summary>A bottom panel with a level label, a fight button and a radial progress ring.</summary>
    private static void BuildOverlay()
    {
        var canvas = new GameObject("Overlay");
        canvas.AddComponent<Canvas>();
        // Anchor and pivot are both the bottom centre, so the panel's lower edge sits 90 units
        // above the canvas's lower edge.
        var panel = Element("Panel", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(980f, 360f), new Vector2(0.5f, 0f));
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = SpriteFactory.RoundedPanel(28);
        panelImage.Color = new Color(1f, 1f, 1f, 0.82f);

        // Anchor and pivot are the panel's top left corner, so positions read as right and, being
        // negative, down from there.
        var label = Element("Level label", panel.Transform, new Vector2(0f, 1f), new Vector2(60f, -40f), new Vector2(560f, 90f), new Vector2(0f, 1f));
        var labelText = label.AddComponent<Text>();
        labelText.Content = "LEVEL 3";
        labelText.FontSize = 72f;
        labelText.Alignment = TextAnchor.MiddleLeft;
        labelText.Color = Color.FromHex(0x3D405B);

        var localized = Element("Localized label", panel.Transform, new Vector2(0f, 1f), new Vector2(360f, -40f), new Vector2(300f, 90f), new Vector2(0f, 1f));
        var localizedText = localized.AddComponent<Text>();
        // Mixes Chinese characters with Japanese kana, so drawing this label needs glyphs beyond
        // the Latin ones.
        localizedText.Content = "第三关 · 戦え";
        localizedText.FontSize = 48f;
        localizedText.Alignment = TextAnchor.MiddleLeft;
        localizedText.Color = Color.FromHex(0xE63946);

        var button = Element("Fight button", panel.Transform, new Vector2(0f, 0f), new Vector2(60f, 50f), new Vector2(560f, 150f), Vector2.Zero);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = SpriteFactory.RoundedPanel(36);
        buttonImage.Color = Color.FromHex(0xE63946);
        button.AddComponent<Button>();
        var buttonLabel = Element("Label", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 150f), new Vector2(0.5f, 0.5f));
        var buttonText = buttonLabel.AddComponent<Text>();
        buttonText.Content = "FIGHT!";
        buttonText.FontSize = 80f;
        buttonText.Color = Color.White;
        buttonText.Shadow = true;

        // The pivot is the ring's middle, so the ring is centred 190 units in from the panel's
        // right edge, leaving a margin of 65 beside its 250 width.
        var ringBack = Element("Ring back", panel.Transform, new Vector2(1f, 0.5f), new Vector2(-190f, 0f), new Vector2(250f, 250f), new Vector2(0.5f, 0.5f));
        var back = ringBack.AddComponent<Image>();
        back.Sprite = SpriteFactory.Ring(128, 22f);
        back.Color = new Color(0.24f, 0.25f, 0.36f, 0.25f);
        // Same sprite, size and centre as the ring behind it, so the filled arc covers the pale
        // ring exactly.
        var ring = Element("Ring fill", ringBack.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 250f), new Vector2(0.5f, 0.5f));
        var fill = ring.AddComponent<Image>();
        fill.Sprite = SpriteFactory.Ring(128, 22f);
        fill.Color = Color.FromHex(0x2A9D8F);
        fill.Type = ImageType.Filled;
        // The percentage text below is a separate literal and has to be changed together with this
        // value.
        fill.FillAmount = 0.65f;
        var percent = Element("Percent", ringBack.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 100f), new Vector2(0.5f, 0.5f));
        var percentText = percent.AddComponent<Text>();
        percentText.Content = "65%";
        percentText.FontSize = 60f;
        percentText.Color = Color.FromHex(0x3D405B);
    }

    /// <summary>
    /// Creates a child with a single anchor point rather than a stretched pair, so the size given
    /// is the element's real size whatever the parent measures. The position is the offset from
    /// that anchor point to the element's pivot.
    /// </summary>
    private static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var element = new GameObject(name, parent);
        var rect = element.AddComponent<RectTransform>();
        rect.SetAnchors(anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return element;
    }

    private static Texture2D CreatePalette()
    {
        // Point filtering keeps a lookup on one entry from blending with its neighbours, which are
        // unrelated colours.
        var palette = new Texture2D(VoxelPartMeshBuilder.PaletteSize, 1, "Demo palette") { FilterMode = FilterMode.Point };
        // Fills only as many texels as there are colours; code that picks entries has to stay
        // below that count.
        for (var i = 0; i < PaletteColors.Length; i++)
        {
            palette.SetPixel(i, 0, PaletteColors[i]);
        }

        palette.Apply();
        return palette;
    }

    /// <summary>
    /// Returns the body's batched renderer, or null in per-part mode, where each part draws itself.
    /// </summary>
    private static BatchedBodyRenderer? BuildBody(World world, int bodyIndex, Vector3 position, BodyDrawMode mode, Material material)
    {
        var root = new GameObject($"Body {bodyIndex}");
        root.Transform.Position = position;
        root.Transform.Rotation = QuaternionMath.Euler(0f, bodyIndex * 40f, 0f);
        root.AddComponent<DemoSpinner>().DegreesPerSecond = 15f + bodyIndex * 3f;
        // Gives 2, 4 or 6, the first entry of a shirt pair: body 4 gets 2 + 1 * 2 = 4, blue.
        // Layers 4 to 7 wear it, with trousers below and skin above, and hair on part of the top
        // layer.
        var shirt = 2 + (bodyIndex % 3) * 2;
        var parts = new List<Transform>(PartsPerBody);
        // A null builder marks per-part mode for the rest of the method.
        var batch = mode == BodyDrawMode.Batched ? new VoxelPartMeshBuilder() : null;
        // Allocated once outside the loops, because stack memory taken inside them would pile up
        // until the method returns. All six flags are rewritten for each part.
        Span<bool> inner = stackalloc bool[6];
        var random = world.Random;
        for (var y = 0; y < PartsY; y++)
        {
            for (var x = 0; x < PartsX; x++)
            {
                for (var z = 0; z < PartsZ; z++)
                {
                    // Taken before the part is added, so a part's number in the batch equals its
                    // place in the list, which SetParts and Damage rely on. Counting runs over z,
                    // then x, then y: x 2, y 3, z 4 is part 89.
                    var index = parts.Count;
                    var part = new GameObject($"Part {index}", root.Transform);
                    // Centres the body on its root in x and z, from -2 to 2 part sizes, and stands
                    // it on the root in y, with the lowest centres half a part up.
                    part.Transform.LocalPosition = new Vector3((x - (PartsX - 1) * 0.5f) * VoxelPartMeshBuilder.PartSize, (y + 0.5f) * VoxelPartMeshBuilder.PartSize, (z - (PartsZ - 1) * 0.5f) * VoxelPartMeshBuilder.PartSize);
                    parts.Add(part.Transform);
                    // One flag per side, in the order +x, -x, +y, -y, +z, -z, true where another
                    // part of the body adjoins. The corner part at 0, 0, 0 gets true, false, true,
                    // false, true, false.
                    inner[0] = x < PartsX - 1;
                    inner[1] = x > 0;
                    inner[2] = y < PartsY - 1;
                    inner[3] = y > 0;
                    inner[4] = z < PartsZ - 1;
                    inner[5] = z > 0;
                    // One colour per part, neighbours alternating shades, so each part merges into six quads.
                    var paletteEntry = (y >= 8 ? (y == 9 && z < 3 ? 10 : 0) : y >= 4 ? shirt : 8) + (x + y + z) % 2;
                    if (batch != null)
                    {
                        batch.AddPart(index, paletteEntry, paletteEntry, inner);
                    }
                    else
                    {
                        // A fresh builder per part, so the part is number 0 of its own mesh;
                        // colours and side flags match the batched call.
                        var single = new VoxelPartMeshBuilder();
                        single.AddPart(0, paletteEntry, paletteEntry, inner);
                        part.AddComponent<MeshFilter>().Mesh = single.Build($"Part {index}");
                        part.AddComponent<MeshRenderer>().SharedMaterial = material;
                    }
                }
            }
        }

        BatchedBodyRenderer? renderer = null;
        if (batch != null)
        {
            renderer = root.AddComponent<BatchedBodyRenderer>();
            renderer.Mesh = batch.Build($"Body {bodyIndex}");
            renderer.SharedMaterial = material;
            renderer.SetParts(parts);
        }

        // Has to come last: it addresses parts by index through the batched renderer, or through
        // the renderers added to them above.
        Damage(bodyIndex, parts, renderer, random);
        return renderer;
    }

    /// <summary>Hurts some parts, knocks a few off into the air and hides a few (as if destroyed).</summary>
    private static void Damage(int bodyIndex, List<Transform> parts, BatchedBodyRenderer? renderer, GameRandom random)
    {
        var block = new MaterialPropertyBlock();
        for (var i = 0; i < parts.Count; i++)
        {
            // Negative draws count as no damage, which leaves roughly three parts in eight whole.
            // The body's column scales the rest: bodies 0, 3 and 6 stay at 1, the next column
            // falls to 0.5 at worst and the last to 0. A draw of 0.4 on body 2 gives 1 - 0.4 * 2 /
            // 2 = 0.6.
            var rate = 1f - MathF.Max(0f, random.Range(-0.6f, 1f)) * (bodyIndex % 3) / 2f;
            if (renderer != null)
            {
                renderer.SetPartHitPointRate(i, rate);
            }
            else
            {
                block.SetFloat("_HitPointRate", rate);
                parts[i].GameObject.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
            }
        }

        // Even bodies lose up to 12 parts and odd ones up to 4; fewer if the same part is drawn
        // twice.
        var flying = bodyIndex % 2 == 0 ? 12 : 4;
        for (var k = 0; k < flying; k++)
        {
            var part = parts[random.Range(0, parts.Count)];
            var world = part.Position;
            // Detached parts no longer turn with the body. They stay in the list, so the other
            // indices do not shift, and the saved position becomes the start of the random throw.
            part.SetParent(null, true);
            part.Position = world + new Vector3(random.Range(-1f, 1f), random.Range(0.6f, 1.8f), random.Range(-1f, 1f));
            part.Rotation = QuaternionMath.Euler(random.Range(0f, 360f), random.Range(0f, 360f), random.Range(0f, 360f));
        }

        for (var k = 0; k < 6; k++)
        {
            var index = random.Range(0, parts.Count);
            // In batched mode the parts have no renderer of their own, so hiding has to go through
            // the body's renderer. Repeated picks only hide the same part again, so at most six
            // vanish.
            if (renderer != null)
            {
                renderer.SetPartVisible(index, false);
            }
            else
            {
                parts[index].GameObject.SetActive(false);
            }
        }
    }

    private static void BuildDebris(World world)
    {
        var debris = new GameObject("Debris");
        // One component draws the pieces with a shared mesh and material; the pieces themselves
        // only supply a transform and a colour.
        var instancer = debris.AddComponent<MeshInstancer>();
        instancer.Mesh = PrimitiveMeshes.CreateCube(VoxelPartMeshBuilder.VoxelSize);
        instancer.SharedMaterial = new Material(Shader.Lit, "Debris");
        var random = world.Random;
        for (var i = 0; i < DebrisCount; i++)
        {
            var piece = new GameObject($"Debris {i}", debris.Transform);
            var angle = random.Range(0f, MathF.Tau);
            // Stays below 4.3, the platform's smaller half width, so no piece is centred beyond
            // its edge. An even spread of radii also crowds the pieces towards the middle.
            var radius = random.Range(0.6f, 4.2f);
            // Multiplying two draws favours low heights, so most debris lies near the ground: 0.4
            // * 0.5 + 0.05 gives 0.25, and the top of the range is 0.45.
            piece.Transform.Position = new Vector3(MathF.Cos(angle) * radius, random.Range(0.05f, 0.4f) * random.Range(0f, 1f) + 0.05f, MathF.Sin(angle) * radius);
            piece.Transform.Rotation = QuaternionMath.Euler(random.Range(0f, 360f), random.Range(0f, 360f), 0f);
            // The upper bound is excluded, so entries 0 to 13 are used and the final white and
            // near-black are left out.
            instancer.Add(piece.Transform, PaletteColors[random.Range(0, 14)]);
        }
    }

    /// <summary>Flies its object round a horizontal circle (a part thrown about, for its trail).</summary>
    private sealed class DemoCircler : Component, IUpdatable
    {
        private float _time;

        public Vector3 Center { get; set; }

        public float Radius { get; set; } = 2f;

        public float Phase { get; set; }

        public float RadiansPerSecond { get; set; } = 2.2f;

        public void Update()
        {
            _time += Time.DeltaTime;
            Place(_time);
        }

        /// <summary>
        /// Sets the pose from the time alone, so it can be called for any moment, negative ones
        /// included, without touching the running clock.
        /// </summary>
        public void Place(float time)
        {
            var angle = Phase + time * RadiansPerSecond;
            // The doubled angle makes the flyer rise and dip twice per lap, by 0.3 either way. A
            // lap takes about 2.9 s at the default speed.
            Transform.Position = Center + new Vector3(MathF.Cos(angle) * Radius, MathF.Sin(angle * 2f) * 0.3f, MathF.Sin(angle) * Radius);
            // The angle is negated so that the yaw turns the same way round as the position does;
            // the last value adds a tumble of 200 degrees per second.
            Transform.Rotation = QuaternionMath.Euler(0f, -angle * Mathf.Rad2Deg, time * 200f);
        }
    }

    /// <summary>Turns its object about the vertical axis, so every part's matrix changes each frame.</summary>
    private sealed class DemoSpinner : Component, IUpdatable
    {
        public float DegreesPerSecond { get; set; }

        /// <summary>
        /// Only the root is rotated; attached parts follow as its children, while parts that Damage
        /// has detached stay where they are.
        /// </summary>
        public void Update() => Transform.LocalRotation = QuaternionMath.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f) * Transform.LocalRotation;
    }
}
