/*
 * Tracks how long the device has been offline and drives the blocking window through two numbers:
 * animGoal, which is 0 or 1, and animCurrent, which chases it. The owner calls ManualStart once
 * with the tolerance, then ManualUpdate on every step; without those steps neither the offline
 * count nor the fade moves. TryShow compares the count with the tolerance and opens the window,
 * and an online sample in ManualUpdate sets the goal back to 0. ApplyAnimation turns animCurrent
 * into dimming and scale, and switches the objects off once the fade has run out.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

namespace Velmo;

/// <summary>
/// A dimmed screen with a pulsing icon and a message that blocks play while the device has been
/// offline longer than a tolerance, and fades away by itself when the connection returns.
/// Offline time is sampled once per <see cref="checkInterval"/> while the window is stepped.
/// </summary>
public sealed class NoConnectionWindow : Component
{
    public const string ResourcePath = "Velmo/Prefabs/NoConnectionWindow";
    public const string JapaneseText = "データを読み込めません\n接続を確認してください";
    public const string ChineseText = "读取数据失败\n请检查您的网络连接状态";
    public const string EnglishText = "Can't load data\nCheck your connection";

    /// <summary>
    /// The easing only approaches 0 and need not reach it exactly, so anything below this counts as
    /// closed. At 60 steps a second, fading from 1 takes about 21 steps.
    /// </summary>
    private const float HiddenBelow = 1f / 512f;
    private const float OpenSpeed = 16f;

    public Graphic? blackScreen;
    public Graphic? icon;
    public Transform? frameTransform;
    public Text? text;

    public float checkInterval = 1f;
    public float animGoal;
    public float animCurrent;
    public float disconnection;
    /// <summary>
    /// Until ManualStart sets a real limit, no offline time can exceed this value, so TryShow
    /// cannot open the window.
    /// </summary>
    public float torrelanceSeconds = float.MaxValue;
    public float checkTimer;

    /// <summary>
    /// Stays true during the fade-out, because the frame is deactivated only when ApplyAnimation
    /// finds the fade finished.
    /// </summary>
    public bool Visible => frameTransform != null && frameTransform.GameObject.ActiveSelf;

    private IDeviceServices Device => World.GetOrAddSystem<PlatformServices>().Device;

    /// <summary>Creates the window from its template under <paramref name="parent"/>; null (and an error) when the template is missing.</summary>
    public static NoConnectionWindow? Instantiate(World world, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(world);
        var template = world.Resources.Load<Template>(ResourcePath);
        if (template == null)
        {
            world.Log.Error("[NoConnectionWindow] no template at " + ResourcePath);
            return null;
        }

        var root = world.Instantiate(template, parent);
        var window = root.GetComponentInChildren<NoConnectionWindow>(includeInactive: true);
        if (window == null)
        {
            world.Log.Error("[NoConnectionWindow] the template at " + ResourcePath + " has no window component");
        }

        return window;
    }

    public void ManualStart(float torrelanceSeconds)
    {
        animCurrent = 0;
        this.torrelanceSeconds = torrelanceSeconds;
        // Applied without the Visible check, so with the goal still at 0 a template that starts
        // active is hidden at once.
        ApplyAnimation();
    }

    public void ManualUpdate(float deltaTime)
    {
        // Closes a share of the remaining gap each step: with a frame of 1/60 s the share is
        // 16/60, so opening goes 0, 0.27, 0.46 and so on.
        animCurrent += (animGoal - animCurrent) * World.Time.FrameDeltaTime * OpenSpeed;
        if (Visible)
        {
            ApplyAnimation();
        }

        checkTimer += deltaTime;
        if (checkTimer >= checkInterval)
        {
            if (Device.InternetReachability != NetworkReachability.NotReachable)
            {
                disconnection = 0;
                animGoal = 0;
            }
            else
            {
                // Adds the time really elapsed since the last sample, not the nominal interval. An
                // outage that begins and ends between two samples is not counted.
                disconnection += checkTimer;
            }

            checkTimer = 0;
        }
    }

    public bool TryShow()
    {
        // Asks the device again because the count may be up to one interval old and the connection
        // may already be back.
        if (Device.InternetReachability != NetworkReachability.NotReachable)
        {
            return false;
        }

        Log.Info("CheckConnection : " + disconnection.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " <> " + torrelanceSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (disconnection > torrelanceSeconds)
        {
            Show();
            return true;
        }

        return false;
    }

    public void Show()
    {
        if (blackScreen != null)
        {
            blackScreen.Enabled = true;
        }

        frameTransform?.GameObject.SetActive(true);
        // Only the goal changes here; the window grows over the following ManualUpdate calls.
        animGoal = 1;
        if (text != null)
        {
            text.Content = MessageFor(Device.Language);
        }
    }

    public void Hide() => animGoal = 0;

    /// <summary>Shows the window when offline long enough, then waits until it has closed again.</summary>
    public IEnumerator CoTryShow()
    {
        TryShow();
        while (Visible)
        {
            yield return null;
        }
    }

    public void ApplyAnimation()
    {
        if (blackScreen != null)
        {
            blackScreen.Color = new Color(0f, 0f, 0f, animCurrent * 0.5f);
        }

        if (frameTransform != null)
        {
            frameTransform.LocalScale = new Vector3(animCurrent * 0.75f, animCurrent * 0.75f, 1f);
        }

        if (icon != null)
        {
            // The sine plus 1 runs from 0 to 2, so red swings between 0 and 0.4 every two seconds:
            // 0.4 at time 0.5, 0 at time 1.5. Unscaled time keeps it pulsing while the game is
            // paused.
            var pulse = (MathF.Sin(MathF.PI * (float)World.Time.UnscaledTime) + 1f) * 0.2f;
            icon.Color = new Color(pulse, 0f, 0f, 1f);
        }

        // The goal is tested too, since a window that has just begun to open also has a tiny
        // animCurrent.
        if (animGoal == 0 && animCurrent < HiddenBelow)
        {
            if (blackScreen != null)
            {
                blackScreen.Enabled = false;
            }

            frameTransform?.GameObject.SetActive(false);
        }
    }

    /// <summary>Japanese, Chinese (or Simplified) get their own text; every other language, Traditional Chinese included, English.</summary>
    public static string MessageFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Japanese => JapaneseText,
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => ChineseText,
        _ => EnglishText,
    };
}
