using Engine;
using Game.Constants;
using Utilities;
using Velmo;
using Velmo.HyperCasual;

namespace Game;

/// <summary>
/// Plays the game's effects by <see cref="SoundNames"/> key through the system's sound manager,
/// keeping each effect from re-triggering within its random interval.
/// </summary>
public sealed class SoundWrapper : Component
{
    private List<SoundData> _soundDataList = new();
    private SystemService? _systemService;

    public List<SoundData> SoundDataList
    {
        get => _soundDataList;
        set => _soundDataList = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Remembers the system service and draws each effect's first interval.</summary>
    public void Initialize(SystemService? systemService)
    {
        _systemService = systemService;
        foreach (var data in _soundDataList)
        {
            data.Initialize();
        }
    }

    public void PlaySound(SoundNames key)
    {
        var data = Find(key);
        if (data == null)
        {
            World.Log.Warning("[SoundWrapper.PlaySound] unknown sound name " + key);
            return;
        }

        if (World.Time.Time - data.LastPlayedTime < data.CurrentInterval)
        {
            return;
        }

        var manager = CurrentSoundManager();
        if (manager == null || data.AudioClip == null)
        {
            World.Log.Warning("[SoundWrapper.PlaySound] no sound manager or clip for " + key);
            return;
        }

        manager.PlaySe(data.AudioClip.Name, 0f, false, false, 1f, 0f, false);
        data.UpdateLastPlayedTime();
    }

    public void PlaySoundRandom(IReadOnlyList<SoundNames> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count == 0)
        {
            return;
        }

        var index = (int)MathF.Floor(World.Random.Value * keys.Count) % keys.Count;
        PlaySound(keys[index]);
    }

    /// <summary>Refuses (or allows) new sounds; sounds already playing go on.</summary>
    public void SetMuted(bool flag)
    {
        var manager = CurrentSoundManager();
        if (manager != null)
        {
            manager.Muted = flag;
        }
    }

    /// <summary>Looked up through the service registry on every use (one dictionary read), so a replaced system service is followed.</summary>
    private SoundManager? CurrentSoundManager()
    {
        var registered = SharedServices.Resolve<SystemService>(World);
        return (registered ?? _systemService)?.SoundManager;
    }

    private SoundData? Find(SoundNames key)
    {
        foreach (var data in _soundDataList)
        {
            if (data.SoundNameKey == key)
            {
                return data;
            }
        }

        return null;
    }
}
