/*
 * Builds the game overlay in code. Build creates the canvas and its manager, then runs a builder
 * per region or window; the builders fill the manager's fields with the elements it uses
 * afterwards. Elements go under one of three parents: the safe area, a layer inside it shortened
 * to clear the advertisement strip, or the canvas root for windows that cover the screen. Small
 * helpers supply the repeated pictures, labels, cards and buttons. InitializeWhenCreated comes
 * last, so that it finds the scene complete.
 */
using System.Numerics;
using Art.Scripts.Core;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Utilities;

namespace Game;

// The overlay's scene: every element the manager refers to, laid out on a 1080×1920 canvas that
// always fits the screen. Elements at the bottom sit above the banner advertisement's strip.
public sealed partial class UIManager
{
    /// <summary>
    /// Measured on the advertisement's canvas, not this one; KeepClearOfBanner converts it before
    /// it is used for layout here.
    /// </summary>
    public const float BannerHeight = 150f;

    /// <summary>
    /// Side gap in canvas units, shared by the top bar and the bottom buttons so that their outer
    /// edges line up.
    /// </summary>
    private const float Margin = 36f;

    private static readonly Color Ink = HudSprites.Ink;
    private static readonly Color Dim = new(0.05f, 0.06f, 0.1f, 0.72f);
    private static readonly Color PanelColor = Color.FromHex(0xFDFCF8);
    private static readonly Color ChipColor = new(0.07f, 0.08f, 0.13f, 0.55f);
    private static readonly Color Danger = Color.FromHex(0xE63946);
    private static readonly Color Blue = Color.FromHex(0x3A86FF);
    private static readonly Color Orange = Color.FromHex(0xFF8C1A);
    private static readonly Color Muted = Color.FromHex(0x6C7080);

    /// <summary>Builds the overlay canvas with every element, and its manager, under <paramref name="parent"/>.</summary>
    /// <param name="inputReadout">Adds the developer read-out of the drag vector at the bottom-left.</param>
    public static UIManager Build(World world, Transform? parent = null, bool inputReadout = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        var root = new GameObject(world, "UIManager", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.Expand;
        var manager = root.AddComponent<UIManager>();
        manager._canvas = canvas;

        var safe = new GameObject(world, "Safe area", root.Transform).AddComponent<RectTransform>();
        safe.Stretch();
        // Refreshed at once instead of on the first update, so the anchors are in place while the
        // children are built. The call uses the rect that SafeArea finds in Awake, so it has to
        // follow AddComponent.
        safe.GameObject.AddComponent<SafeArea>().Refresh();

        var aboveBanner = OverlayElements.Stretched("Above banner", safe.Transform);
        // KeepClearOfBanner shifts this layer by half of what it takes off the height, which is
        // right only for a pivot in the middle.
        aboveBanner.Pivot = new Vector2(0.5f, 0.5f);
        manager._aboveBanner = aboveBanner;
        // Reads _canvas and _aboveBanner, so both must be assigned before this call.
        manager.KeepClearOfBanner();

        manager.BuildPlayerAnnotation(aboveBanner.Transform);
        manager.BuildTopBar(safe.Transform);
        manager.BuildCombo(safe.Transform);
        manager.BuildDragToFight(aboveBanner.Transform);
        manager.BuildJoypad(aboveBanner.Transform);
        manager.BuildEquipmentButtons(aboveBanner.Transform);
        manager._completedLevelAnimation = BuildBanner(safe.Transform, "Completed banner", "LEVEL CLEAR!", HudSprites.Accent);
        manager._failedLevelAnimation = BuildBanner(safe.Transform, "Failed banner", "LEVEL FAILED", Danger);
        // The windows hang from the root and not from the safe area, so their dimming also covers
        // the strips beside notches and rounded corners.
        manager.BuildSelectWeaponWindow(root.Transform);
        manager.BuildShopWindow(root.Transform);
        manager.BuildContinuePanel(root.Transform);
        manager.BuildGetNewWeaponDialog(root.Transform);
        // The read-out is the one optional element: without the flag, nothing here assigns
        // _inputPositionView.
        if (inputReadout)
        {
            var readout = OverlayElements.Place("Input position", aboveBanner.Transform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(Margin, 250f), new Vector2(700f, 60f));
            manager._inputPositionView = OverlayElements.AddText(readout, string.Empty, 36f, Color.White, TextAnchor.MiddleLeft);
        }

        // Has to stay behind the builders, since the fields they fill are still unset before them.
        manager.InitializeWhenCreated();
        return manager;
    }

    private static Sprite Panel(int radius) => SpriteFactory.RoundedPanel(radius);

    /// <summary>
    /// Lifts the bottom elements above the banner strip: <see cref="BannerHeight"/> units of the
    /// advertisement overlay's canvas, which blends width and height, so in our canvas's units the strip
    /// grows on wide screens.
    /// </summary>
    private void KeepClearOfBanner()
    {
        var screen = World.Screen;
        var scale = _canvas.ScaleFactor;
        // A zero scale would make the division below infinite, and a screen without size gives no
        // usable ratio; the layer then keeps the size it has.
        if (scale <= 0f || screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        var reference = _canvas.ReferenceResolution;
        // Geometric mean of the two screen ratios. A 2160×1920 screen against a 1080×1920
        // reference gives sqrt(2 × 1) ≈ 1.414, so with a canvas scale factor of 1 the reserve is
        // about 212 units instead of 150.
        var bannerScale = MathF.Sqrt(screen.Width / reference.X * (screen.Height / reference.Y));
        var reserve = BannerHeight * bannerScale / scale;
        // SizeDelta.Y holds minus the reserve applied last, so the sum is near zero when nothing
        // changed and the layout is left alone.
        if (MathF.Abs(_aboveBanner.SizeDelta.Y + reserve) > 0.01f)
        {
            // A reserve of 150 takes 75 off each end of the centred layer; moving it up by 75 puts
            // the top edge back and leaves the whole gap at the bottom.
            _aboveBanner.SizeDelta = new Vector2(0f, -reserve);
            _aboveBanner.AnchoredPosition = new Vector2(0f, reserve * 0.5f);
        }
    }

    /// <summary>An element filling its parent less <paramref name="inset"/> on every side.</summary>
    private static RectTransform Inset(string name, Transform parent, float inset)
    {
        var rect = OverlayElements.Stretched(name, parent);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // SizeDelta is relative to the stretched parent, so an inset of 6 becomes −12, split
        // evenly by the centred pivot: a 460×52 parent gets a 448×40 child.
        rect.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return rect;
    }

    private static Image Decoration(RectTransform rect, Color color, Sprite? sprite)
    {
        var image = OverlayElements.AddImage(rect, color, sprite);
        // Pictures and faces laid over a button must not take the tap meant for the button's own
        // image, so anything that has to react to taps uses AddImage directly.
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(RectTransform rect, string content, float size, Color color, bool outline = true)
    {
        var text = OverlayElements.AddText(rect, content, size, color);
        if (outline)
        {
            text.Outline = true;
            text.OutlineColor = Ink;
            // Grows with the text but is never thinner than 3: size 38 would give 2.28 and gets 3,
            // size 150 gets 9.
            text.OutlineWidth = Math.Max(3f, size * 0.06f);
            text.Shadow = true;
            text.ShadowColor = Ink.WithAlpha(0.6f);
            text.ShadowOffset = new Vector2(0f, -size * 0.08f);
        }

        return text;
    }

    /// <summary>A round-cornered button with a tinted face and an icon, optionally a caption under the icon.</summary>
    private static Button IconButton(RectTransform rect, Color face, Sprite icon, float iconSize, string caption = "")
    {
        // The face sits on the button's own rect and is added without Decoration, so it stays the
        // surface that receives the tap.
        OverlayElements.AddImage(rect, face, Panel(36));
        var button = rect.GameObject.AddComponent<Button>();
        // Must remain the first child, because BuildTopBar takes Children[0] as the mute icon. A
        // caption lifts the icon by 18 units to make room beneath it.
        var iconRect = OverlayElements.Centered("Icon", rect.Transform, new Vector2(0f, caption.Length > 0 ? 18f : 0f), new Vector2(iconSize, iconSize));
        Decoration(iconRect, Color.White, icon);
        if (caption.Length > 0)
        {
            // The caption takes its width from SizeDelta, which equals the real width only for a
            // rect of fixed size; a stretched one would give 0 or less.
            var captionRect = OverlayElements.Place("Caption", rect.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(rect.SizeDelta.X, 50f));
            Label(captionRect, caption, 38f, Color.White);
        }

        return button;
    }

    /// <summary>A dimmed full-screen layer that swallows taps, for windows and dialogs.</summary>
    private static GameObject Modal(Transform parent, string name)
    {
        var root = OverlayElements.Stretched(name, parent);
        // Not a Decoration, since that would let taps through to the game behind. The layer is
        // returned active; the weapon and shop windows switch theirs off once they are filled.
        OverlayElements.AddImage(root, Dim);
        return root.GameObject;
    }

    private static RectTransform Card(Transform parent, Vector2 offset, Vector2 size)
    {
        var card = OverlayElements.Centered("Card", parent, offset, size);
        // Same size as the card but 14 units lower, and created before the face so that it lies
        // underneath: just its lower edge shows, as a shadow.
        var shade = OverlayElements.Centered("Shade", card.Transform, new Vector2(0f, -14f), size);
        Decoration(shade, Ink.WithAlpha(0.35f), Panel(48));
        Decoration(OverlayElements.Stretched("Face", card.Transform), PanelColor, Panel(48));
        return card;
    }

    private static Text CardTitle(RectTransform card, string title)
    {
        // Centred on the card's top edge, so half of the 150-unit title stands above the card. The
        // widths come from the card's SizeDelta, which must therefore be a fixed size: 880 gives a
        // title of 800 and a ribbon of about 686.
        var rect = OverlayElements.Place("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(card.SizeDelta.X - 80f, 150f));
        var ribbon = OverlayElements.Centered("Ribbon", rect.Transform, Vector2.Zero, new Vector2(card.SizeDelta.X * 0.78f, 130f));
        Decoration(ribbon, Blue, Panel(40));
        return Label(OverlayElements.Stretched("Text", rect.Transform), title, 76f, Color.White);
    }

    private void BuildPlayerAnnotation(Transform parent)
    {
        // Low on the screen, under the fighters; the level moves it sideways under the player.
        var rect = OverlayElements.Place("Player annotation", parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(76f, 76f));
        _playerAnnotationImage = Decoration(rect, Color.FromHex(0xFFD23F), HudSprites.ArrowUp);
        // Hangs by its top edge 4 units below the arrow. The arrow starts 70 units up, so the
        // 56-unit label spans 66 down to 10 and stays inside the layer.
        var label = OverlayElements.Place("You", rect.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(200f, 56f));
        Label(label, "YOU", 44f, Color.FromHex(0xFFD23F));
    }

    private void BuildTopBar(Transform parent)
    {
        // Anchor and pivot name the same corner, so the position is the gap from that corner to
        // the button's own corner; x is positive here and negative for the mute button because
        // both point inwards.
        var retry = OverlayElements.Place("Retry", parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(150f, 150f));
        _retryButton = IconButton(retry, ChipColor, HudSprites.Retry, 104f);

        var mute = OverlayElements.Place("Mute", parent, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-Margin, -Margin), new Vector2(150f, 150f));
        var muteButton = IconButton(mute, ChipColor, HudSprites.SoundOn, 104f);
        _uiMutedToggleButton = mute.GameObject.AddComponent<UIToggleButton>();
        // The toggle swaps the icon's sprite; the button's face stays.
        var muteIcon = mute.Transform.Children[0].GameObject.GetComponent<Image>()!;
        // Receives the icon's image and not the face, together with the two sprites to switch
        // between.
        _uiMutedToggleButton.Configure(muteButton, muteIcon, HudSprites.SoundOn, HudSprites.SoundOff);

        var progress = OverlayElements.Place("Boss progress", parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -Margin), new Vector2(600f, 170f));
        _boosProgressRoot = progress.GameObject;
        var level = OverlayElements.Place("Level", progress.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(600f, 96f));
        _levelIndex = Label(level, "Level 1", 80f, Color.White);
        // Moved 30 to the left to balance the badge on its right end. About the root's centre the
        // track spans −260 to 200, and the badge, centred at 220, reaches 272, within the root's
        // half-width of 300.
        var track = OverlayElements.Place("Track", progress.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-30f, 10f), new Vector2(460f, 52f));
        // The corner radius is half the track's height of 52. The fill is 40 high after its inset
        // and uses 20, so radius and height have to change together.
        Decoration(track, ChipColor, Panel(26));
        var fill = Inset("Fill", track.Transform, 6f);
        _bossProgress = Decoration(fill, HudSprites.Gold, Panel(20));
        // A filled image shows progress by how much of it is drawn; the rect keeps its size and
        // the round left end is not squeezed.
        _bossProgress.Type = ImageType.Filled;
        _bossProgress.FillMethod = FillMethod.Horizontal;
        var badge = OverlayElements.Place("Boss", track.Transform, new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(104f, 104f));
        Decoration(badge, Danger, SpriteFactory.Disc(128));
        Decoration(OverlayElements.Centered("Skull", badge.Transform, Vector2.Zero, new Vector2(80f, 80f)), Color.White, HudSprites.Skull);

        // Placed under the mute button, which ends 186 units from the top; this chip starts at
        // 236.
        _moneyRoot = OverlayElements.Place("Money", parent, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-Margin, -Margin - 200f), new Vector2(300f, 96f));
        Decoration(OverlayElements.Stretched("Chip", _moneyRoot.Transform), ChipColor, Panel(48));
        // The 120-unit coin is centred 20 units inside the chip's left edge, so it juts out 40 to
        // the left and ends at 80, just before the amount's start at 90.
        var coin = OverlayElements.Place("Coin", _moneyRoot.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(20f, 0f), new Vector2(120f, 120f));
        Decoration(coin, Color.White, HudSprites.Coin);
        var amount = OverlayElements.Place("Amount", _moneyRoot.Transform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(90f, 0f), new Vector2(186f, 96f));
        _money = Label(amount, "0", 60f, Color.White);
        _money.Alignment = TextAnchor.MiddleRight;
    }

    private void BuildCombo(Transform parent)
    {
        var root = OverlayElements.Place("Combo", parent, new Vector2(1f, 0.64f), new Vector2(1f, 0.5f), new Vector2(-Margin - 20f, 0f), new Vector2(380f, 260f));
        var group = root.GameObject.AddComponent<CanvasGroup>();
        // The combo lies over the area where the player drags, so it must not intercept the touch.
        group.BlocksRaycasts = false;
        // In the 260-unit root, centres at 0.62 and 0.16 put the number at about 76 to 246 and the
        // word below it at 7 to 77, so the two stack edge to edge.
        var numberRoot = OverlayElements.Place("Numbers", root.Transform, new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 170f));
        var hitsRoot = OverlayElements.Place("Hits", root.Transform, new Vector2(0.5f, 0.16f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 70f));
        var hits = BuildComboLabel(hitsRoot.Transform, "HITS", 58f, Color.White);
        // The lambda builds a separate label each time it runs. It gives no parent, and the "2" is
        // just initial text; numberRoot is handed to Configure for the numbers.
        var template = new Template("Combo number", () => BuildComboLabel(null, "2", 150f, Color.White).GameObject);
        _comboManager = root.GameObject.AddComponent<ComboManager>();
        _comboManager.Configure(group, hits, template, numberRoot);
    }

    /// <summary>A combo label filling its parent: a front text over a drop-shadow copy, faded as one.</summary>
    private static ComboNumber BuildComboLabel(Transform? parent, string content, float size, Color color)
    {
        // Template numbers are built without a parent, so the overlay's world has to be the
        // current one whenever the factory runs.
        var world = parent?.World ?? World.Current;
        var root = new GameObject(world, "Combo label", parent);
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        // The number pops about its centre.
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var shadowRect = OverlayElements.Stretched("Shadow", root.Transform);
        shadowRect.AnchoredPosition = new Vector2(6f, -10f);
        var shadow = OverlayElements.AddText(shadowRect, content, size, Ink.WithAlpha(0.7f));
        var front = Label(OverlayElements.Stretched("Text", root.Transform), content, size, color);
        // Label has switched on a text shadow, which would double the separate shadow copy made
        // above.
        front.Shadow = false;
        var label = root.AddComponent<ComboNumber>();
        label.Configure(rect, group, front, shadow);
        // Labels start invisible, the word as well as the numbers. This alpha is separate from
        // that of the group on the combo's root.
        group.Alpha = 0f;
        return label;
    }

    private void BuildDragToFight(Transform parent)
    {
        var root = OverlayElements.Place("Drag to fight", parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(760f, 420f));
        _dragToFightRoot = root.GameObject;
        var title = OverlayElements.Place("Text", root.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -55f), new Vector2(760f, 110f));
        Label(title, "DRAG TO FIGHT", 92f, Color.White);
        _dragTitle = title;
        var track = OverlayElements.Place("Track", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 230f), new Vector2(460f, 18f));
        Decoration(track, Color.White.WithAlpha(0.45f), Panel(9));
        foreach (var side in new[] { -1f, 1f })
        {
            // The discs sit at ±236, 6 units past the ends of the 460-unit track, so they cover
            // its tips.
            var end = OverlayElements.Centered("End", track.Transform, new Vector2(side * 236f, 0f), new Vector2(44f, 44f));
            Decoration(end, Color.White.WithAlpha(0.7f), SpriteFactory.Disc(64));
        }

        // The hand's fingertip rests on the track.
        _dragHand = OverlayElements.Place("Hand", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.42f, 0.88f), new Vector2(0f, 230f), new Vector2(210f, 210f));
        Decoration(_dragHand, Color.White, HudSprites.Hand);
    }

    private void BuildJoypad(Transform parent)
    {
        // The centred pivot makes the pad's position its middle, so it can be placed directly at a
        // point; at 260 up, its lower edge is 100 above the layer's bottom.
        var pad = OverlayElements.Place("Joypad", parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(320f, 320f));
        Decoration(pad, Color.White.WithAlpha(0.35f), SpriteFactory.Ring(256, 18f));
        Decoration(OverlayElements.Centered("Knob", pad.Transform, Vector2.Zero, new Vector2(130f, 130f)), Color.White.WithAlpha(0.6f), SpriteFactory.Disc(128));
        _joypad = pad.GameObject;
        _joypad.SetActive(false);
    }

    private static LevelResultUIAnimation BuildBanner(Transform parent, string name, string caption, Color color)
    {
        // It pops to twice its size for a moment: even at the peak it stays inside the canvas's width.
        var anchor = OverlayElements.Place(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 260f), new Vector2(500f, 160f));
        // The animation sits on the anchor and not on the banner, because it hides and shows the
        // banner's object: its own object stays active and goes on receiving updates. At the
        // default target scale of 2 the 500-unit width becomes 1000 of the canvas's 1080; a target
        // above 2.16 would overflow.
        var animation = anchor.GameObject.AddComponent<LevelResultUIAnimation>();
        var banner = OverlayElements.Stretched("Banner", anchor.Transform);
        // Scaled about its centre, so the pop grows evenly on every side.
        banner.Pivot = new Vector2(0.5f, 0.5f);
        var image = Decoration(banner, color, Panel(52));
        // Lip and text are children of the banner, so they are hidden and scaled along with the
        // one image the animation controls.
        var lip = Inset("Lip", banner.Transform, 12f);
        Decoration(lip, Color.White.WithAlpha(0.16f), Panel(40));
        Label(OverlayElements.Stretched("Text", banner.Transform), caption, 62f, Color.White);
        // Until this is set, the animation's scaling returns early and does nothing.
        animation.levelCompleteImg = image;
        return animation;
    }

    private void BuildEquipmentButtons(Transform parent)
    {
        // The two buttons mirror each other in the bottom corners of the layer above the
        // advertisement, so their offset of 40 is counted from the top of the reserved strip.
        var weapons = OverlayElements.Place("Show select weapon", parent, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(Margin, 40f), new Vector2(200f, 200f));
        _showSelectWeaponUIButton = IconButton(weapons, Blue, HudSprites.Sword, 120f, "WEAPON");
        _showSelectWeaponUIButton.GameObject.SetActive(false);

        var shop = OverlayElements.Place("Show shop", parent, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-Margin, 40f), new Vector2(200f, 200f));
        _showShopUIButton = IconButton(shop, Orange, HudSprites.Bag, 120f, "SHOP");
        _showShopUIButton.GameObject.SetActive(false);
    }

    /// <summary>A round close button at the top-right corner of a card.</summary>
    private static Button CloseButton(RectTransform card)
    {
        // The centre lies 30 units in from both edges while the radius is 60, so the button
        // overhangs the card's corner by 30 each way.
        var rect = OverlayElements.Place("Close", card.Transform, new Vector2(1f, 1f), new Vector2(0.5f, 0.5f), new Vector2(-30f, -30f), new Vector2(120f, 120f));
        OverlayElements.AddImage(rect, Danger, SpriteFactory.Disc(128));
        Decoration(OverlayElements.Centered("X", rect.Transform, Vector2.Zero, new Vector2(70f, 70f)), Color.White, HudSprites.Close);
        return rect.GameObject.AddComponent<Button>();
    }

    private void BuildSelectWeaponWindow(Transform parent, int weaponCount = 4)
    {
        _selectWeaponWindow = Modal(parent, "Select weapon window");
        var columns = 2;
        // Division rounded up: 4 weapons need 2 rows, 5 need (5 + 1) / 2 = 3. The card's height
        // follows, 260 + 2 × 330 = 920 for two rows.
        var rows = (weaponCount + columns - 1) / columns;
        var card = Card(_selectWeaponWindow.Transform, new Vector2(0f, 60f), new Vector2(880f, 260f + rows * 330f));
        CardTitle(card, "WEAPONS");
        _hideSelectWeaponUIButton = CloseButton(card);
        _hideSelectWeaponUIButton.GameObject.SetActive(false);
        _selectWeaponButtons = new Button[weaponCount];
        _selectWeaponSlots = new Vector2[weaponCount];
        for (var i = 0; i < weaponCount; i++)
        {
            var column = i % columns;
            var row = i / columns;
            // A grid centred on the card, then lowered by 40 to leave space for the title. With 4
            // weapons, number 0 lands at (−165, 125) and number 3 at (165, −205); the pitch of 330
            // leaves 30 between the 300-unit buttons.
            var offset = new Vector2((column - (columns - 1) / 2f) * 330f, (rows - 1) / 2f * 330f - row * 330f - 40f);
            _selectWeaponSlots[i] = offset;
            var rect = OverlayElements.Centered("Weapon " + i, card.Transform, offset, new Vector2(300f, 300f));
            OverlayElements.AddImage(rect, Color.White, Panel(40));
            var inner = Inset("Inner", rect.Transform, 12f);
            Decoration(inner, Color.FromHex(0xEEF1F6), Panel(30));
            // SetSelectWeaponIcons finds this child by the name "Icon", so the two must be renamed
            // together.
            var icon = OverlayElements.Centered("Icon", rect.Transform, Vector2.Zero, new Vector2(220f, 220f));
            // An image without a sprite would show as a plain white square, so it stays disabled
            // until a picture is supplied.
            Decoration(icon, Color.White, null).Enabled = false;
            _selectWeaponButtons[i] = rect.GameObject.AddComponent<Button>();
        }

        _selectWeaponWindow.SetActive(false);
    }

    /// <summary>Puts weapon i's picture on weapon button i (a missing picture leaves the button blank).</summary>
    public void SetSelectWeaponIcons(IReadOnlyList<Sprite?> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        // Stops at the shorter of the two lists: surplus pictures are ignored, and buttons beyond
        // the list keep what they had.
        for (var i = 0; i < _selectWeaponButtons.Length && i < sprites.Count; i++)
        {
            var icon = _selectWeaponButtons[i].Transform.Find("Icon")?.GameObject.GetComponent<Image>();
            if (icon != null)
            {
                icon.Sprite = sprites[i];
                icon.Enabled = sprites[i] != null;
            }
        }
    }

    private void BuildShopWindow(Transform parent)
    {
        _shopWindow = Modal(parent, "Shop window");
        // The height is fixed, unlike the weapon window's, and is sized for the three categories
        // that BuildShopButtons lays out by default.
        var card = Card(_shopWindow.Transform, new Vector2(0f, 60f), new Vector2(940f, 1100f));
        CardTitle(card, "SHOP");
        _hideShopUIButton = CloseButton(card);
        _hideShopUIButton.GameObject.SetActive(false);
        BuildShopButtons(card);
        _shopWindow.SetActive(false);
    }

    private void BuildContinuePanel(Transform parent)
    {
        _continueRoot = Modal(parent, "Continue");
        var card = Card(_continueRoot.Transform, new Vector2(0f, 80f), new Vector2(860f, 1040f));
        CardTitle(card, "CONTINUE?");
        var ring = OverlayElements.Centered("Count-down", card.Transform, new Vector2(0f, 150f), new Vector2(400f, 400f));
        Decoration(ring, Color.FromHex(0xE3E7EE), SpriteFactory.Ring(256, 40f));
        var fill = OverlayElements.Stretched("Fill", ring.Transform);
        // Lies exactly over a grey ring of the same shape, so the grey shows wherever the gold is
        // not drawn as the count-down changes the fill.
        _continueCountDownImage = Decoration(fill, HudSprites.Gold, SpriteFactory.Ring(256, 40f));
        _continueCountDownImage.Type = ImageType.Filled;
        _continueCountDownImage.FillMethod = FillMethod.Radial360;
        var heart = OverlayElements.Centered("Icon", ring.Transform, Vector2.Zero, new Vector2(190f, 190f));
        Decoration(heart, Danger, HudSprites.Heart);

        var continueRect = OverlayElements.Centered("Continue", card.Transform, new Vector2(0f, -240f), new Vector2(620f, 180f));
        OverlayElements.AddImage(continueRect, Color.White, HudSprites.GetItFace(withReward: true));
        _continue = continueRect.GameObject.AddComponent<Button>();
        var continueLabel = OverlayElements.Stretched("Label", continueRect.Transform);
        continueLabel.AnchoredPosition = new Vector2(60f, 8f);
        Label(continueLabel, "CONTINUE", 70f, Color.White);

        var noThanks = OverlayElements.Centered("No thanks", card.Transform, new Vector2(0f, -410f), new Vector2(420f, 100f));
        // The clear colour leaves the words as the visible part. The handler passed here does
        // nothing, so a tap has an effect only through listeners added to the button.
        _continueNoThanks = OverlayElements.AddButton(noThanks, null, Color.Clear, "No thanks", 52f, Muted, () => { });
    }

    private void BuildGetNewWeaponDialog(Transform parent)
    {
        _getNewWeaponRoot = Modal(parent, "Get new weapon");
        var root = _getNewWeaponRoot.Transform;
        var title = OverlayElements.Centered("Title", root, new Vector2(0f, 620f), new Vector2(1000f, 160f));
        Label(title, "NEW WEAPON!", 118f, HudSprites.Gold);

        // Rays, plate and weapon share the offset (0, 140) and shrink from 1100 to 470 to 380, so
        // they form concentric layers; move all three together.
        _weaponBackground = OverlayElements.Centered("Background", root, new Vector2(0f, 140f), new Vector2(1100f, 1100f));
        Decoration(_weaponBackground, HudSprites.Gold.WithAlpha(0.75f), HudSprites.Sunburst);
        var plate = OverlayElements.Centered("Plate", root, new Vector2(0f, 140f), new Vector2(470f, 470f));
        Decoration(plate, Color.White.WithAlpha(0.92f), SpriteFactory.Disc(256));
        // Has no sprite yet and is not disabled, so a weapon picture has to be set before the
        // dialog is shown.
        _weaponImage = Decoration(OverlayElements.Centered("Weapon", root, new Vector2(0f, 140f), new Vector2(380f, 380f)), Color.White, null);

        _weaponGetItNoReward = HudSprites.GetItFace(withReward: false);
        _weaponGetItWithReward = HudSprites.GetItFace(withReward: true);
        var getIt = OverlayElements.Centered("Get it", root, new Vector2(0f, -400f), new Vector2(620f, 180f));
        // Starts with the plain face. Both faces are kept in fields, so this image can change
        // between them without new ones being made.
        _weaponGetIt = OverlayElements.AddImage(getIt, Color.White, _weaponGetItNoReward);
        _weaponGetItButton = getIt.GameObject.AddComponent<Button>();
        var label = OverlayElements.Stretched("Label", getIt.Transform);
        label.AnchoredPosition = new Vector2(0f, 8f);
        Label(label, "GET IT", 76f, Color.White);

        var noThanks = OverlayElements.Centered("No thanks", root, new Vector2(0f, -580f), new Vector2(420f, 100f));
        _weapobNoThanksButton = OverlayElements.AddButton(noThanks, null, Color.Clear, "No thanks", 52f, Color.White.WithAlpha(0.8f), () => { });
        // Drops the empty handler that AddButton has just been given, leaving the button with no
        // listeners.
        _weapobNoThanksButton.RemoveAllListeners();
    }

    private void BuildShopButtons(RectTransform card, int categoryCount = 3)
    {
        var wallet = OverlayElements.Centered("Wallet", card.Transform, new Vector2(0f, 400f), new Vector2(360f, 90f));
        Decoration(wallet, Ink.WithAlpha(0.08f), Panel(36));
        Decoration(OverlayElements.Place("Coin", wallet.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(50f, 0f), new Vector2(84f, 84f)), Color.White, HudSprites.Coin);
        var amount = OverlayElements.Place("Amount", wallet.Transform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(100f, 0f), new Vector2(230f, 90f));
        _shopMoney = OverlayElements.AddText(amount, "0", 56f, Ink, TextAnchor.MiddleCenter);

        // Made once outside the loop and shared by the rows; 280×124 matches the rects of the
        // Equip and Buy buttons below.
        var equipFace = HudSprites.RaisedFace(Blue, Color.FromHex(0x2563C9), 280, 124);
        var buyFace = HudSprites.RaisedFace(HudSprites.Accent, HudSprites.AccentDark, 280, 124);
        _shopButtons = new ShopButton[categoryCount];
        for (var i = 0; i < categoryCount; i++)
        {
            // Rows are 270 apart and 240 high, with centres at 190, −80 and −350. The last ends at
            // −470 inside a card that ends at −550; a fourth, at −620, would fall outside, so more
            // categories need a taller card.
            var row = OverlayElements.Centered("Category " + i, card.Transform, new Vector2(0f, 190f - i * 270f), new Vector2(860f, 240f));
            Decoration(row, Color.FromHex(0xEEF1F6), Panel(36));

            var tile = OverlayElements.Place("Tile", row.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(200f, 200f));
            Decoration(tile, Color.White, Panel(30));
            var icon = Decoration(OverlayElements.Centered("Icon", tile.Transform, Vector2.Zero, new Vector2(170f, 170f)), Color.White, null);

            // Title: the category's glyph, its name and how far up its ladder the player is.
            var badge = Decoration(OverlayElements.Place("Badge", row.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(246f, -14f), new Vector2(64f, 64f)), Color.White, null);
            var titleRect = OverlayElements.Place("Title", row.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(322f, -14f), new Vector2(514f, 64f));
            var title = OverlayElements.AddText(titleRect, string.Empty, 46f, Ink, TextAnchor.MiddleLeft);

            // Across the 860-unit row the tile takes 20 to 220, Equip 250 to 530 and Buy, placed
            // from the right, 556 to 836. Widening one means moving the others.
            var equip = OverlayElements.Place("Equip", row.Transform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(250f, 22f), new Vector2(280f, 124f));
            var equipImage = OverlayElements.AddImage(equip, Color.White, equipFace);
            var equipButton = equip.GameObject.AddComponent<Button>();
            var equipLabelRect = OverlayElements.Stretched("Label", equip.Transform);
            equipLabelRect.AnchoredPosition = new Vector2(0f, 6f);
            var equipLabel = Label(equipLabelRect, "EQUIP", 42f, Color.White);

            var buy = OverlayElements.Place("Buy", row.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 22f), new Vector2(280f, 124f));
            var buyImage = OverlayElements.AddImage(buy, Color.White, buyFace);
            var buyButton = buy.GameObject.AddComponent<Button>();
            var priceRoot = OverlayElements.Stretched("Price", buy.Transform);
            var coin = Decoration(OverlayElements.Place("Coin", priceRoot.Transform, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(62f, 6f), new Vector2(70f, 70f)), Color.White, HudSprites.Coin);
            var priceRect = OverlayElements.Place("Amount", priceRoot.Transform, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(100f, 6f), new Vector2(166f, 124f));
            var price = Label(priceRect, "0", 50f, Color.White);
            // Shares the Buy face with the price and would overlap it, so the two are alternatives
            // under separate roots. The row starts with the price showing and this one hidden.
            var maxRoot = OverlayElements.Stretched("Max", buy.Transform);
            maxRoot.AnchoredPosition = new Vector2(0f, 6f);
            Label(maxRoot, "MAX", 56f, HudSprites.Gold);

            var shopButton = row.GameObject.AddComponent<ShopButton>();
            // Each array groups a button's face with a picture that goes with it: Equip with the
            // item's icon, Buy with the coin.
            shopButton.Configure(equipButton, buyButton, icon, priceRoot.GameObject, price, maxRoot.GameObject,
                new[] { equipImage, icon }, new[] { buyImage, coin }, equipLabel);
            shopButton.ConfigureTitle(title, badge);
            maxRoot.GameObject.SetActive(false);
            _shopButtons[i] = shopButton;
        }
    }
}
