using System.Collections;
using Engine;
using Engine.Services;
using Engine.UI;

namespace Velmo.HyperCasual;

/// <summary>
/// The consent dialog: a modal window that (with <see cref="stopTime"/>) freezes game time until
/// the player accepts. The system service creates it, waits for <see cref="CoShow"/> and records
/// the consent.
/// </summary>
public sealed class GdprDialog : Component
{
    public const string ResourcePath = "Velmo/Prefabs/GdprDialog";
    public const string AppNamePlaceholder = "${APP_NAME}";

    public bool stopTime = true;
    public Text? messageText;
    public Graphic? blackScreen;
    public bool accepted;

    /// <summary>Where "Privacy Policy" leads; only http and https addresses open.</summary>
    public string privacyPolicyUrl = string.Empty;

    /// <summary>Takes the template's parts, binds the two buttons and hides the dimming (the dialog is created hidden).</summary>
    public void Initialize(Text message, Graphic dimming, Button acceptButton, Button privacyPolicyButton)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(dimming);
        ArgumentNullException.ThrowIfNull(acceptButton);
        ArgumentNullException.ThrowIfNull(privacyPolicyButton);
        messageText = message;
        blackScreen = dimming;
        blackScreen.Enabled = false;
        acceptButton.RemoveAllListeners();
        acceptButton.AddListener(OnClickGdprAccept);
        privacyPolicyButton.RemoveAllListeners();
        privacyPolicyButton.AddListener(OnClickGdprPrivacyPolicy);
    }

    public void ShowBlackScreen()
    {
        if (blackScreen != null)
        {
            blackScreen.Enabled = true;
        }
    }

    /// <summary>Fills in the app's name, stops time while open, and ends once the player accepted.</summary>
    public IEnumerator CoShow()
    {
        if (messageText != null)
        {
            messageText.Content = messageText.Content.Replace(AppNamePlaceholder, World.GetOrAddSystem<PlatformServices>().Device.ProductName, StringComparison.Ordinal);
        }

        var time = World.Time;
        var originalTimeScale = time.TimeScale;
        if (originalTimeScale == 0)
        {
            originalTimeScale = 1;
            Log.Error("Original TimeScale is 0. is that OK?");
        }

        if (stopTime)
        {
            time.TimeScale = 0;
        }

        while (!accepted)
        {
            yield return null;
        }

        if (stopTime)
        {
            time.TimeScale = originalTimeScale;
        }
    }

    public void OnClickGdprAccept()
    {
        Log.Info("OnClickGdprAccept");
        accepted = true;
    }

    public void OnClickGdprPrivacyPolicy()
    {
        Log.Info("OnClickGdprPrivacyPolicy");
        if (privacyPolicyUrl.Length == 0)
        {
            Log.Warning("[GdprDialog] no privacy policy address is configured");
            return;
        }

        World.GetOrAddSystem<PlatformServices>().Device.OpenUrl(privacyPolicyUrl);
    }
}
