/*
 * Draws icons by layering shape functions on an IconPainter and turning the result into a sprite.
 * A shape maps a point to a signed distance, positive inside and negative outside, so MathF.Min
 * intersects shapes and Max joins them. Coordinates have y pointing up and do not depend on the
 * pixel size; later fills cover earlier ones. The public properties read lazy fields, so a picture
 * is painted at its first use and shared from then on, while RaisedFace paints anew on each call.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The HUD's pictures, painted in code once per process: white glyphs (tinted by their images) for
/// buttons, and coloured icons for money, the boss, the weapons and the options.
/// </summary>
public static class HudSprites
{
    /// <summary>
    /// Pixels per side for most square icons. The shapes are given in fractions, so another size
    /// changes sharpness and memory, not layout.
    /// </summary>
    private const int IconSize = 160;

    internal static readonly Color Ink = Color.FromHex(0x1D1F2B);
    internal static readonly Color Gold = Color.FromHex(0xFFC83D);
    internal static readonly Color GoldDark = Color.FromHex(0xD98E04);

    /// <summary>
    /// Laziness also keeps initialisation in order. Static fields are set from top to bottom, and
    /// Steel, Wood and Accent come after some of the sprites that use them; painting directly in an
    /// initialiser would read those colours while they are still default.
    /// </summary>
    private static readonly Lazy<Sprite> CoinSprite = new(PaintCoin);
    private static readonly Lazy<Sprite> RetrySprite = new(PaintRetry);
    private static readonly Lazy<Sprite> SoundOnSprite = new(() => PaintSpeaker(muted: false));
    private static readonly Lazy<Sprite> SoundOffSprite = new(() => PaintSpeaker(muted: true));
    private static readonly Lazy<Sprite> HandSprite = new(PaintHand);
    private static readonly Lazy<Sprite> SkullSprite = new(PaintSkull);
    private static readonly Lazy<Sprite> VideoSprite = new(PaintVideo);
    private static readonly Lazy<Sprite> SunburstSprite = new(PaintSunburst);
    private static readonly Lazy<Sprite> ArrowUpSprite = new(PaintArrowUp);
    private static readonly Lazy<Sprite> CloseSprite = new(PaintClose);
    private static readonly Lazy<Sprite> BagSprite = new(PaintBag);
    private static readonly Lazy<Sprite> CheckSprite = new(PaintCheck);
    private static readonly Lazy<Sprite> HeartSprite = new(PaintHeart);
    private static readonly Lazy<Sprite> SwordGlyphSprite = new(PaintSwordGlyph);
    /// <summary>
    /// One lazy sprite per enum value, in the ascending order Enum.GetValues returns. Weapon uses
    /// the numeric value as index, so the categories have to run 0, 1, 2 and so on without gaps.
    /// </summary>
    private static readonly Lazy<Sprite>[] WeaponSprites = Enum.GetValues<WeaponCategory>().Select(category => new Lazy<Sprite>(() => PaintWeapon(category))).ToArray();
    private static readonly Color Steel = Color.FromHex(0xE8EEF5);
    private static readonly Color SteelShade = Color.FromHex(0x9FB3C8);
    private static readonly Color Wood = Color.FromHex(0x8D5A2B);
    private static readonly Lazy<Sprite> GetItFaceSprite = new(() => PaintButtonFace(withVideo: false));
    private static readonly Lazy<Sprite> GetItRewardFaceSprite = new(() => PaintButtonFace(withVideo: true));

    /// <summary>Width over height of the get-it button's faces.</summary>
    public const float ButtonFaceAspect = 620f / 180f;

    public static readonly Color Accent = Color.FromHex(0x2BB673);
    public static readonly Color AccentDark = Color.FromHex(0x1C8A52);

    public static Sprite Coin => CoinSprite.Value;

    public static Sprite Retry => RetrySprite.Value;

    public static Sprite SoundOn => SoundOnSprite.Value;

    public static Sprite SoundOff => SoundOffSprite.Value;

    public static Sprite Hand => HandSprite.Value;

    public static Sprite Skull => SkullSprite.Value;

    /// <summary>The rewarded-advertisement mark (a video with a play sign).</summary>
    public static Sprite Video => VideoSprite.Value;

    /// <summary>Alternating rays fading outwards, white: spun behind a new weapon.</summary>
    public static Sprite Sunburst => SunburstSprite.Value;

    public static Sprite ArrowUp => ArrowUpSprite.Value;

    public static Sprite Close => CloseSprite.Value;

    public static Sprite Bag => BagSprite.Value;

    public static Sprite Check => CheckSprite.Value;

    public static Sprite Heart => HeartSprite.Value;

    /// <summary>A white sword glyph (tinted by its image), for the weapon window's button.</summary>
    public static Sprite Sword => SwordGlyphSprite.Value;

    /// <summary>The picture of a weapon or option of <paramref name="category"/>, for catalogue entries without one.</summary>
    public static Sprite Weapon(WeaponCategory category)
    {
        // A value outside the array, such as a cast number, gets the sword. The fallback comes
        // back through this method, so Sword itself must have a valid index or the two would call
        // each other without end.
        var index = (int)category;
        return index >= 0 && index < WeaponSprites.Length ? WeaponSprites[index].Value : WeaponFallback;
    }

    public static Sprite WeaponFallback => Weapon(WeaponCategory.Sword);

    /// <summary>
    /// A raised button face of <paramref name="width"/>×<paramref name="height"/> pixels in its own colours over a
    /// darker lip, drawn with a white image colour, so greying the image greys the whole face.
    /// </summary>
    public static Sprite RaisedFace(Color face, Color lip, int width, int height)
    {
        // The sprite is not kept here, so a caller that needs the same face again should hold on
        // to it.
        var painter = new IconPainter(width, height);
        var w = painter.UnitWidth;
        // Lip and face are the same box, half-height 0.44, centred at 0.46 and 0.54. The lip spans
        // 0.02 to 0.90 and the face 0.10 to 0.98, so 0.08 of the lip shows below. The gloss strip
        // is inset by 0.3 on both sides, so the unit width must be above 0.6.
        return painter
            .Fill(p => IconPainter.Box(p, V(w / 2f, 0.46f), V(w / 2f - 0.02f, 0.44f), 0.3f), lip)
            .Fill(p => IconPainter.Box(p, V(w / 2f, 0.54f), V(w / 2f - 0.02f, 0.44f), 0.3f), face)
            .Fill(p => IconPainter.Box(p, V(w / 2f, 0.84f), V(w / 2f - 0.3f, 0.05f), 0.05f), Color.White.WithAlpha(0.2f))
            .ToSprite("Raised face");
    }

    /// <summary>The get-it button's face: a raised green button, with the video mark when it costs a rewarded advertisement.</summary>
    public static Sprite GetItFace(bool withReward) => withReward ? GetItRewardFaceSprite.Value : GetItFaceSprite.Value;

    internal static Vector2 V(float x, float y) => new(x, y);

    private static Sprite PaintCoin()
    {
        var c = V(0.5f, 0.5f);
        // A minted coin: rim, face, an embossed inner ring and a star, lit from the upper left.
        IconPainter.Shape star = p =>
        {
            var d = p - c;
            // X comes before Y here, so angle 0 points straight up and the star stands on two
            // points instead of lying on its side.
            var angle = MathF.Atan2(d.X, d.Y);
            // Runs from 0 to 1 five times a turn: 1 at 0°, 72° and so on, 0 halfway between at
            // 36°.
            var spike = MathF.Cos(5f * angle) * 0.5f + 0.5f;
            // The star's outline is a radius that varies with the angle, 0.21 at the points and
            // 0.12 in the notches; subtracting the distance from the centre makes the inside
            // positive.
            return 0.12f + 0.09f * spike - d.Length();
        };
        // The dark disc sits lower than the gold one, so its rim shows about 0.045 thick at the
        // bottom and vanishes at the top, which gives the coin its thickness.
        return new IconPainter(IconSize)
            .Fill(p => IconPainter.Circle(p, c + V(0f, -0.025f), 0.46f), GoldDark)
            .Fill(p => IconPainter.Circle(p, c + V(0f, 0.01f), 0.45f), Gold)
            .Fill(p => IconPainter.Ring(p, c + V(0f, 0.01f), 0.35f, 0.035f), GoldDark.WithAlpha(0.6f))
            .Fill(star, GoldDark.WithAlpha(0.85f))
            .Fill(p => IconPainter.Capsule(p, V(0.27f, 0.66f), V(0.36f, 0.78f), 0.035f), Color.White.WithAlpha(0.7f))
            .ToSprite("Coin");
    }

    private static Sprite PaintRetry()
    {
        var c = V(0.5f, 0.5f);
        // A ring with a gap at the upper right, its end carrying an arrowhead.
        IconPainter.Shape arc = p =>
        {
            var ring = IconPainter.Ring(p, c, 0.34f, 0.11f);
            // Degrees counter-clockwise from the right, so the gap from 20 to 80 lies at the upper
            // right.
            var angle = MathF.Atan2(p.Y - c.Y, p.X - c.X) * 180f / MathF.PI;
            var inGap = angle > 20f && angle < 80f ? 1f : -1f;
            // In the gap the second value is -0.05, which puts the point outside whatever the ring
            // says. Elsewhere it is +0.05, which caps the ring's inside distance without changing
            // its outline.
            return MathF.Min(ring, -inGap * 0.05f);
        };
        // The arrowhead's base runs parallel to the ring's cut at 20° and slightly below it, so
        // the two overlap without a seam. Its tip lies at about 44°, inside the gap.
        return new IconPainter(IconSize)
            .Fill(arc, Color.White)
            .Fill(p => IconPainter.Polygon(p, V(0.663f, 0.506f), V(0.907f, 0.594f), V(0.724f, 0.719f)), Color.White)
            .ToSprite("Retry");
    }

    private static Sprite PaintSpeaker(bool muted)
    {
        // The polygon's corners go counter-clockwise with y up, as they do in the other polygons
        // of this class; keep that order when adding one.
        var painter = new IconPainter(IconSize)
            .Fill(p => IconPainter.Box(p, V(0.24f, 0.5f), V(0.09f, 0.11f), 0.02f), Color.White)
            .Fill(p => IconPainter.Polygon(p, V(0.26f, 0.39f), V(0.5f, 0.2f), V(0.5f, 0.8f), V(0.26f, 0.61f)), Color.White);
        if (muted)
        {
            // Fill changes the painter itself, so the chain's result can be dropped here and the
            // sprite taken from the same painter at the end.
            painter
                .Fill(p => IconPainter.Capsule(p, V(0.62f, 0.38f), V(0.86f, 0.62f), 0.045f), Color.White)
                .Fill(p => IconPainter.Capsule(p, V(0.62f, 0.62f), V(0.86f, 0.38f), 0.045f), Color.White);
        }
        else
        {
            // Two sound waves around one centre near the cone. Each is a full ring cut down to a
            // wedge opening to the right, where the height off the axis is below 1.1 times the
            // distance along it, about 48° to either side.
            foreach (var radius in new[] { 0.2f, 0.34f })
            {
                var r = radius;
                painter.Fill(p => MathF.Min(IconPainter.Ring(p, V(0.46f, 0.5f), r, 0.07f), MathF.Abs(p.Y - 0.5f) < (p.X - 0.46f) * 1.1f ? 1f : -1f), Color.White);
            }
        }

        return painter.ToSprite(muted ? "Sound off" : "Sound on");
    }

    /// <summary>A pointing hand, index finger up, white with a dark rim so it reads over any scene.</summary>
    private static Sprite PaintHand()
    {
        // The fingers, palm and cuff are joined into one shape before outlining, so the dark rim
        // follows the whole silhouette. Outlined one by one, they would show rims where they
        // overlap.
        IconPainter.Shape hand = p => Max(
            IconPainter.Capsule(p, V(0.42f, 0.5f), V(0.42f, 0.88f), 0.075f),
            IconPainter.Box(p, V(0.52f, 0.34f), V(0.19f, 0.2f), 0.1f),
            IconPainter.Capsule(p, V(0.55f, 0.5f), V(0.56f, 0.58f), 0.07f),
            IconPainter.Capsule(p, V(0.66f, 0.47f), V(0.67f, 0.54f), 0.065f),
            IconPainter.Capsule(p, V(0.34f, 0.4f), V(0.2f, 0.52f), 0.065f),
            IconPainter.Box(p, V(0.52f, 0.12f), V(0.14f, 0.06f), 0.03f));
        // The union hides where the folded fingers meet, so two thin dark lines at x = 0.5 and
        // 0.61 mark them again.
        return new IconPainter(IconSize)
            .FillOutlined(hand, Color.White, 0.035f, Ink)
            .Fill(p => IconPainter.Capsule(p, V(0.5f, 0.45f), V(0.5f, 0.52f), 0.008f), Ink.WithAlpha(0.6f))
            .Fill(p => IconPainter.Capsule(p, V(0.61f, 0.43f), V(0.61f, 0.5f), 0.008f), Ink.WithAlpha(0.6f))
            .ToSprite("Hand");
    }

    private static Sprite PaintSkull()
    {
        // Cranium and jaw are joined first for a single rim; eyes, nose and the two tooth gaps are
        // then painted over the white, so they have to come after it.
        IconPainter.Shape skull = p => Max(
            IconPainter.Circle(p, V(0.5f, 0.56f), 0.32f),
            IconPainter.Box(p, V(0.5f, 0.26f), V(0.18f, 0.12f), 0.05f));
        return new IconPainter(IconSize)
            .FillOutlined(skull, Color.White, 0.03f, Ink)
            .Fill(p => IconPainter.Circle(p, V(0.38f, 0.52f), 0.085f), Ink)
            .Fill(p => IconPainter.Circle(p, V(0.62f, 0.52f), 0.085f), Ink)
            .Fill(p => IconPainter.Polygon(p, V(0.5f, 0.42f), V(0.46f, 0.34f), V(0.54f, 0.34f)), Ink)
            .Fill(p => IconPainter.Box(p, V(0.44f, 0.2f), V(0.012f, 0.06f)), Ink)
            .Fill(p => IconPainter.Box(p, V(0.56f, 0.2f), V(0.012f, 0.06f)), Ink)
            .ToSprite("Skull");
    }

    private static Sprite PaintVideo()
    {
        // The play sign is cut out of the plate instead of painted, so the icon stays a single
        // white glyph that an image can tint.
        return new IconPainter(IconSize)
            .Fill(p => IconPainter.Box(p, V(0.5f, 0.5f), V(0.4f, 0.3f), 0.08f), Color.White)
            .Cut(p => IconPainter.Polygon(p, V(0.4f, 0.34f), V(0.66f, 0.5f), V(0.4f, 0.66f)))
            .ToSprite("Video");
    }

    private static Sprite PaintSunburst()
    {
        // Must be a whole number: the cosine then has the same value at -180° and 180°, and the
        // rays close without a seam on the left.
        const int rays = 14;
        var c = V(0.5f, 0.5f);
        return new IconPainter(256)
            .Fill(
                p =>
                {
                    var d = p - c;
                    var angle = MathF.Atan2(d.Y, d.X);
                    // Positive over half of each period, which gives 14 rays about 12.9° wide with
                    // gaps of the same width.
                    var wave = MathF.Cos(angle * rays);
                    // Near a ray's edge the distance to it is about radius × angle off the edge.
                    return MathF.Min(d.Length() * wave / rays, 0.5f - d.Length());
                },
                Color.White)
            .Fill(p => IconPainter.Circle(p, c, 0.5f), Color.White.WithAlpha(0.25f))
            .Fade(p => 1f - Vector2.Distance(p, c) / 0.5f)
            .ToSprite("Sunburst");
    }

    private static Sprite PaintButtonFace(bool withVideo)
    {
        // These pixels must keep the ratio in ButtonFaceAspect, about 3.44, which callers use to
        // size the button; change both together.
        var painter = new IconPainter(620, 180);
        var w = painter.UnitWidth;
        painter
            .Fill(p => IconPainter.Box(p, V(w / 2f, 0.46f), V(w / 2f - 0.02f, 0.44f), 0.2f), AccentDark)
            .Fill(p => IconPainter.Box(p, V(w / 2f, 0.54f), V(w / 2f - 0.02f, 0.44f), 0.2f), Accent)
            .Fill(p => IconPainter.Box(p, V(w / 2f, 0.8f), V(w / 2f - 0.16f, 0.08f), 0.08f), Color.White.WithAlpha(0.18f));
        if (withVideo)
        {
            // Measured from the left edge, not from the middle, so the mark spans x 0.22 to 0.62
            // at the left end of the face.
            var c = V(0.42f, 0.54f);
            painter
                .Fill(p => IconPainter.Box(p, c, V(0.2f, 0.15f), 0.05f), Color.White)
                .Fill(p => IconPainter.Polygon(p, c + V(-0.06f, -0.08f), c + V(0.08f, 0f), c + V(-0.06f, 0.08f)), Accent);
        }

        return painter.ToSprite(withVideo ? "Get it (video)" : "Get it");
    }

    private static Sprite PaintHeart()
    {
        // The polygon's side corners at x = 0.17 and 0.83 lie almost exactly on the circles, 0.197
        // from their centres against a radius of 0.2, so the lobes run into the point without a
        // step.
        IconPainter.Shape heart = p => Max(
            IconPainter.Circle(p, V(0.34f, 0.62f), 0.2f),
            IconPainter.Circle(p, V(0.66f, 0.62f), 0.2f),
            IconPainter.Polygon(p, V(0.5f, 0.1f), V(0.83f, 0.52f), V(0.5f, 0.62f), V(0.17f, 0.52f)));
        return new IconPainter(IconSize)
            .Fill(heart, Color.White)
            .Fill(p => IconPainter.Circle(p, V(0.32f, 0.66f), 0.06f), Color.White.WithAlpha(0.5f))
            .ToSprite("Heart");
    }

    private static Sprite PaintSwordGlyph() =>
        new IconPainter(IconSize)
            .Fill(p => IconPainter.Polygon(p, V(0.34f, 0.3f), V(0.8f, 0.76f), V(0.86f, 0.86f), V(0.76f, 0.8f), V(0.3f, 0.34f)), Color.White)
            .Fill(p => IconPainter.Capsule(p, V(0.2f, 0.42f), V(0.42f, 0.2f), 0.045f), Color.White)
            .Fill(p => IconPainter.Capsule(p, V(0.3f, 0.3f), V(0.16f, 0.16f), 0.04f), Color.White)
            .ToSprite("Sword glyph");

    private static Sprite PaintArrowUp() =>
        new IconPainter(96)
            .FillOutlined(p => IconPainter.Polygon(p, V(0.12f, 0.2f), V(0.88f, 0.2f), V(0.5f, 0.82f)), Color.White, 0.06f, Ink)
            .ToSprite("Arrow up");

    private static Sprite PaintClose() =>
        new IconPainter(96)
            .Fill(p => IconPainter.Capsule(p, V(0.25f, 0.25f), V(0.75f, 0.75f), 0.08f), Color.White)
            .Fill(p => IconPainter.Capsule(p, V(0.25f, 0.75f), V(0.75f, 0.25f), 0.08f), Color.White)
            .ToSprite("Close");

    private static Sprite PaintCheck() =>
        new IconPainter(96)
            .Fill(p => IconPainter.Capsule(p, V(0.2f, 0.5f), V(0.42f, 0.28f), 0.08f), Color.White)
            .Fill(p => IconPainter.Capsule(p, V(0.42f, 0.28f), V(0.82f, 0.72f), 0.08f), Color.White)
            .ToSprite("Check");

    private static Sprite PaintBag() =>
        new IconPainter(IconSize)
            .Fill(p => IconPainter.Ring(p, V(0.5f, 0.6f), 0.16f, 0.05f) * (p.Y > 0.6f ? 1f : -1f), Color.White)
            .Fill(p => IconPainter.Polygon(p, V(0.2f, 0.14f), V(0.8f, 0.14f), V(0.74f, 0.62f), V(0.26f, 0.62f)), Color.White)
            .Cut(p => IconPainter.Circle(p, V(0.5f, 0.38f), 0.07f))
            .ToSprite("Bag");

    private static Sprite PaintWeapon(WeaponCategory category)
    {
        var painter = new IconPainter(IconSize);
        // One rim width for the outlined parts of all weapon pictures, so they look like a set.
        const float rim = 0.025f;
        switch (category)
        {
            case WeaponCategory.Sword:
                PaintBlade(painter, V(0.3f, 0.3f), V(0.84f, 0.84f), 0.07f, rim);
                break;
            case WeaponCategory.Twin:
                // The blades mirror each other about x = 0.5; the second is painted last and so
                // lies over the first where they cross.
                PaintBlade(painter, V(0.28f, 0.28f), V(0.7f, 0.86f), 0.055f, rim);
                PaintBlade(painter, V(0.72f, 0.28f), V(0.3f, 0.86f), 0.055f, rim);
                break;
            case WeaponCategory.Spear:
                painter.FillOutlined(p => IconPainter.Capsule(p, V(0.14f, 0.14f), V(0.7f, 0.7f), 0.035f), Wood, rim, Ink);
                // The head is written pointing straight up, its tip 0.24 above the pivot. Turning
                // the sampled point 45° about that pivot lays it along the diagonal shaft, whose
                // end it covers.
                painter.FillOutlined(p => IconPainter.Polygon(IconPainter.Turn(p, V(0.74f, 0.74f), 45f), V(0.74f, 0.62f), V(0.82f, 0.74f), V(0.74f, 0.98f), V(0.66f, 0.74f)), Steel, rim, Ink);
                break;
            case WeaponCategory.Cross:
                // Both bars form one shape, so no rim is drawn across the place where they meet;
                // the red dot sits on that crossing.
                painter.FillOutlined(p => Max(IconPainter.Box(p, V(0.5f, 0.5f), V(0.09f, 0.38f), 0.04f), IconPainter.Box(p, V(0.5f, 0.58f), V(0.3f, 0.09f), 0.04f)), Gold, rim, Ink);
                painter.Fill(p => IconPainter.Circle(p, V(0.5f, 0.58f), 0.05f), Color.FromHex(0xE63946));
                break;
            case WeaponCategory.OptionRing:
                painter.FillOutlined(p => IconPainter.Ring(p, V(0.5f, 0.5f), 0.38f, 0.09f), Color.FromHex(0x4CC9F0), rim, Ink);
                // The orb's centre is 0.38 above the ring's, equal to the ring's radius, so it
                // sits on the band.
                painter.FillOutlined(p => IconPainter.Circle(p, V(0.5f, 0.88f), 0.08f), Color.White, rim, Ink);
                break;
            case WeaponCategory.OptionFunnel:
                painter.FillOutlined(p => IconPainter.Polygon(p, V(0.24f, 0.7f), V(0.5f, 0.14f), V(0.76f, 0.7f)), Color.FromHex(0xB5179E), rim, Ink);
                // Painted after the cone, the bar from y 0.67 to 0.81 hides the cone's flat top
                // edge at 0.7.
                painter.FillOutlined(p => IconPainter.Box(p, V(0.5f, 0.74f), V(0.28f, 0.07f), 0.04f), Color.FromHex(0xF72585), rim, Ink);
                break;
            default:
                // Categories without a case of their own get the shield, so a new enum value has a
                // picture from the start. The box reaches down to 0.44, past the polygon's top at
                // 0.5, which closes the join.
                IconPainter.Shape shield = p => Max(
                    IconPainter.Box(p, V(0.5f, 0.64f), V(0.3f, 0.2f), 0.06f),
                    IconPainter.Polygon(p, V(0.2f, 0.5f), V(0.5f, 0.1f), V(0.8f, 0.5f)));
                painter.FillOutlined(shield, Color.FromHex(0x2A9D8F), rim, Ink);
                // Taking 0.07 off the distance shrinks the shield inwards, and the second term
                // keeps a band 0.04 wide around x = 0.5. At x = 0.53 that term is -0.01, so the
                // point is outside.
                painter.Fill(p => MathF.Min(shield(p) - 0.07f, 0.02f - MathF.Abs(p.X - 0.5f)), Color.White.WithAlpha(0.7f));
                break;
        }

        return painter.ToSprite(category.ToString());
    }

    /// <summary>A straight sword from its pommel end to its tip: grip, guard and blade.</summary>
    private static void PaintBlade(IconPainter painter, Vector2 hilt, Vector2 tip, float width, float rim)
    {
        // Hilt and tip must differ, as normalising a zero vector gives no direction. They should
        // also lie well over 0.12 apart, since the guard sits that far up from the hilt.
        var along = Vector2.Normalize(tip - hilt);
        // The direction turned a quarter counter-clockwise, so adding it moves to the blade's left
        // and subtracting it to the right.
        var across = new Vector2(-along.Y, along.X);
        var guard = hilt + along * 0.12f;
        // Grip, guard and blade are painted in this order so that the blade's base covers the
        // middle of the guard, and the guard the end of the grip.
        painter.FillOutlined(p => IconPainter.Capsule(p, hilt - along * 0.04f, guard, width * 0.45f), Wood, rim, Ink);
        painter.FillOutlined(p => IconPainter.Capsule(p, guard - across * width * 1.9f, guard + across * width * 1.9f, width * 0.45f), Gold, rim, Ink);
        var half = across * width * 0.5f;
        // Where the blade starts to narrow. A width of 0.07 puts it 0.098 before the tip, with
        // edges 0.035 to either side.
        var shoulder = tip - along * width * 1.4f;
        // Counter-clockwise: up the right edge, over the point, down the left edge.
        painter.FillOutlined(p => IconPainter.Polygon(p, guard - half, shoulder - half, tip, shoulder + half, guard + half), Steel, rim, Ink);
        // The groove stops 1.6 widths before the tip, just short of the shoulder at 1.4, so it
        // stays within the part of full width.
        painter.Fill(p => IconPainter.Capsule(p, guard + along * 0.05f, tip - along * width * 1.6f, width * 0.12f), SteelShade);
    }

    /// <summary>The union of shapes (the largest inside distance).</summary>
    internal static float Max(params float[] values)
    {
        // Starting at negative infinity lets negative distances through, so a point outside all
        // the shapes keeps its distance to the nearest one; starting at 0 would place it on the
        // edge. With no values the result counts as outside everywhere.
        var max = float.NegativeInfinity;
        foreach (var value in values)
        {
            max = MathF.Max(max, value);
        }

        return max;
    }
}
