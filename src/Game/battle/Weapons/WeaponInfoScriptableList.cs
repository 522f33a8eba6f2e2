namespace Game;

/// <summary>A catalogue of weapons or of options; the order of the list fixes the weapon indices.</summary>
public sealed class WeaponInfoScriptableList
{
    private readonly List<WeaponInfoData> _weaponInfos;

    public WeaponInfoScriptableList(IEnumerable<WeaponInfoData> weaponInfos)
    {
        ArgumentNullException.ThrowIfNull(weaponInfos);
        _weaponInfos = weaponInfos.ToList();
        if (_weaponInfos.Any(static info => info == null))
        {
            throw new ArgumentException("A catalogue entry is missing.", nameof(weaponInfos));
        }
    }

    public IReadOnlyList<WeaponInfoData> WeaponInfos => _weaponInfos;

    /// <summary>The entry at <paramref name="weaponIndex"/> reduced modulo the catalogue's length (negative indices wrap too).</summary>
    public WeaponInfoData AtWeaponIndex(int weaponIndex)
    {
        if (_weaponInfos.Count == 0)
        {
            throw new InvalidOperationException("The catalogue is empty.");
        }

        var index = weaponIndex % _weaponInfos.Count;
        return _weaponInfos[index < 0 ? index + _weaponInfos.Count : index];
    }

    /// <summary>The first entry whose id is <paramref name="optionId"/>; null for none (ids of 0 or less mean no option).</summary>
    public WeaponInfoData? FindById(int optionId)
    {
        if (optionId <= 0)
        {
            return null;
        }

        foreach (var info in _weaponInfos)
        {
            if (info.id == optionId)
            {
                return info;
            }
        }

        return null;
    }
}
