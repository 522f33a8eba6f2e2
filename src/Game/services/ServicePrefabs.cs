/*
 * Assembles the service windows from code and offers them as templates under the resource paths
 * their components declare. RegisterDefaults hands the resource system one builder per path, and
 * code such as NoConnectionWindow.Instantiate later loads the template by that path. Each builder
 * creates a root object, adds the component that runs the window, and fills in the component's
 * references to the parts it animates or writes to. A part left unassigned is mostly skipped
 * silently by those components, so a forgotten reference shows up as a dead element and not as an
 * error.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;
using Velmo.HyperCasual;

namespace Velmo;

/// <summary>
/// The services' window templates, built in code: the no-connection window, the consent dialog and
/// the frame-rate view. <see cref="RegisterDefaults"/> registers each one a scene has not
/// registered itself, so a scene may supply its own look.
/// </summary>
public static class ServicePrefabs
{
    /// <summary>
    /// Name of the platform setting whose text becomes the dialog's privacyPolicyUrl.
    /// </summary>
    public const string PrivacyPolicyUrlSetting = "PrivacyPolicyUrl";

    /// <summary>The consent text; the dialog puts the product name in for the placeholder.</summary>
    public const string GdprMessage =
        "${APP_NAME} and its ad partners use\n"
        + "your device's advertising identifier\n"
        + "to show ads that suit you and to\n"
        + "measure how the game is played.\n"
        + "\n"
        + "Tap Accept to agree. Our Privacy\n"
        + "Policy tells what we collect and why.";

    internal static readonly Color Ink = Color.FromHex(0x1D1F2B);
    internal static readonly Color Accent = Color.FromHex(0x2A9D8F);

    /// <summary>
    /// Must run before the windows are loaded. A scene with its own look has to register it before
    /// this call, because only paths still missing are filled.
    /// </summary>
    public static void RegisterDefaults(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        RegisterIfMissing(world, NoConnectionWindow.ResourcePath, () => BuildNoConnectionWindow(world));
        RegisterIfMissing(world, GdprDialog.ResourcePath, () => BuildGdprDialog(world));
        RegisterIfMissing(world, FpsView.ResourcePath, () => BuildFpsView(world));
    }

    /// <summary>A dimmed screen and a card with a pulsing alert icon over the message.</summary>
    public static GameObject BuildNoConnectionWindow(World world)
    {
        var root = new GameObject(world, "NoConnectionWindow");
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        var window = root.AddComponent<NoConnectionWindow>();
        // The same alpha that ApplyAnimation gives at full opening, 1 * 0.5; the animation
        // overwrites it from then on.
        window.blackScreen = OverlayElements.AddImage(OverlayElements.Stretched("BlackScreen", root.Transform), new Color(0f, 0f, 0f, 0.5f));

        // Drawn at 3/4 scale when open.
        var frame = OverlayElements.Centered("Frame", root.Transform, Vector2.Zero, new Vector2(1100f, 820f));
        // At the open scale of 0.75 the 1100 by 820 card appears as 825 by 615 units.
        OverlayElements.AddImage(frame, Color.White, SpriteFactory.RoundedPanel(36)).RaycastTarget = false;
        // Visible reads this reference; without it the window would count as hidden and
        // ManualUpdate would not animate it.
        window.frameTransform = frame.Transform;
        var icon = OverlayElements.Centered("Icon", frame.Transform, new Vector2(0f, 170f), new Vector2(250f, 250f));
        // Starts black because the pulse changes only the red channel, from 0 to 0.4.
        window.icon = OverlayElements.AddImage(icon, Color.Black, SpriteFactory.Disc(128));
        OverlayElements.AddText(OverlayElements.Stretched("Mark", icon.Transform), "!", 190f, Color.White);
        var message = OverlayElements.Centered("Text", frame.Transform, new Vector2(0f, -190f), new Vector2(1040f, 260f));
        // English serves until Show puts in the text for the device's language.
        window.text = OverlayElements.AddText(message, NoConnectionWindow.EnglishText, 76f, Ink);
        return root;
    }

    /// <summary>A dimmed screen and a card with the consent text, "Accept" and "Privacy Policy".</summary>
    public static GameObject BuildGdprDialog(World world)
    {
        var root = new GameObject(world, "GdprDialog");
        root.AddComponent<RectTransform>().Stretch();
        var dialog = root.AddComponent<GdprDialog>();
        // If this is empty, the policy button only logs a warning and opens nothing.
        dialog.privacyPolicyUrl = world.GetOrAddSystem<PlatformServices>().Settings.GetString(PrivacyPolicyUrlSetting);
        var dimming = OverlayElements.AddImage(OverlayElements.Stretched("BlackScreen", root.Transform), new Color(0f, 0f, 0f, 0.6f));

        // The card's heights add up from its bottom edge: policy button 50 to 150, accept button
        // 170 to 320, message 390 to 870, title 920 to 1020, of 1080. Growing one part means
        // moving its neighbours.
        var card = OverlayElements.Centered("Card", root.Transform, Vector2.Zero, new Vector2(960f, 1080f));
        OverlayElements.AddImage(card, Color.White, SpriteFactory.RoundedPanel(36));
        var title = OverlayElements.Place("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 100f));
        OverlayElements.AddText(title, "Your privacy", 72f, Ink);
        var message = OverlayElements.Centered("Message", card.Transform, new Vector2(0f, 90f), new Vector2(900f, 480f));
        // Still contains the product-name placeholder, which CoShow replaces when the dialog
        // opens.
        var messageText = OverlayElements.AddText(message, GdprMessage, 44f, Color.FromHex(0x4A4E69));

        var accept = OverlayElements.Place("Accept", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(640f, 150f));
        // The empty action is a filler: Initialize clears the listeners of both buttons and binds
        // the dialog's own handlers.
        var acceptButton = OverlayElements.AddButton(accept, SpriteFactory.RoundedPanel(40), Accent, "Accept", 64f, Color.White, () => { });
        var policy = OverlayElements.Place("Privacy Policy", card.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(640f, 100f));
        // No sprite and a fully transparent background leave only the caption visible, so it reads
        // as a link.
        var policyButton = OverlayElements.AddButton(policy, null, new Color(1f, 1f, 1f, 0f), "Privacy Policy", 44f, Accent, () => { });
        // Comes last because it needs all four parts and throws if one is null. It also turns the
        // dimming off, which stays so until ShowBlackScreen.
        dialog.Initialize(messageText, dimming, acceptButton, policyButton);
        return root;
    }

    /// <summary>A small frame-rate readout in the top-left corner.</summary>
    public static GameObject BuildFpsView(World world)
    {
        var root = new GameObject(world, "FpsView");
        var rect = root.AddComponent<RectTransform>();
        // Anchor and pivot both sit at the top-left corner, so the position below is a plain
        // margin: 24 units in from the left and 24 down from the top.
        rect.SetAnchors(new Vector2(0f, 1f));
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(24f, -24f);
        rect.SizeDelta = new Vector2(420f, 70f);
        var background = root.AddComponent<Image>();
        background.Color = new Color(0f, 0f, 0f, 0.55f);
        background.Sprite = SpriteFactory.RoundedPanel(14);
        // Keeps the readout's background from catching taps meant for the game beneath it.
        background.RaycastTarget = false;
        var view = root.AddComponent<FpsView>();
        // Blank until FpsView has gathered its first half second of frames.
        view.label = OverlayElements.AddText(OverlayElements.Stretched("Label", root.Transform), string.Empty, 40f, Color.White);
        return root;
    }

    private static void RegisterIfMissing(World world, string path, Func<GameObject> build)
    {
        // An existing registration wins, which also makes a second RegisterDefaults call harmless.
        if (!world.Resources.Contains(path))
        {
            world.Resources.RegisterTemplate(path, build);
        }
    }
}
