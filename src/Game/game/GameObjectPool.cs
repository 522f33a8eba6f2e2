using Engine;

namespace Utilities;

/// <summary>
/// A fixed set of clones of a template, handed out in turn. The pool never activates or resets
/// what it hands out: after <see cref="PoolNum"/> picks the oldest clone comes round again.
/// </summary>
public sealed class GameObjectPool<T> where T : Component
{
    private readonly GameObject _rootObj;
    private readonly Template _spawnObject;
    private readonly int _poolNum;
    private int _currentPickIndex;
    private readonly List<T> _poolObjects;

    public GameObjectPool(Template spawnObject, int poolNum, Transform? parentTransform = null)
    {
        ArgumentNullException.ThrowIfNull(spawnObject);
        ArgumentOutOfRangeException.ThrowIfNegative(poolNum);
        _spawnObject = spawnObject;
        _poolNum = poolNum;
        _poolObjects = new List<T>(poolNum);
        _rootObj = new GameObject(spawnObject.Name + " Pool");
        _rootObj.Transform.SetParent(parentTransform, worldPositionStays: false);
        SpawnObjects();
    }

    public IReadOnlyList<T> PoolObjects => _poolObjects;

    public GameObject RootObj => _rootObj;

    public int PoolNum => _poolNum;

    public void SpawnObjects()
    {
        for (var i = 0; i < _poolNum; i++)
        {
            var clone = _spawnObject.Instantiate(_rootObj.Transform);
            var component = clone.GetComponent<T>()
                ?? throw new InvalidOperationException($"Template '{_spawnObject.Name}' has no {typeof(T).Name} on its root.");
            _poolObjects.Add(component);
        }
    }

    public T? PickObject()
    {
        if (_poolObjects.Count == 0)
        {
            return null;
        }

        var picked = _poolObjects[_currentPickIndex];
        _currentPickIndex = (_currentPickIndex + 1) % _poolObjects.Count;
        return picked;
    }

    /// <summary>Destroys the clones at the end of the frame; the list keeps its (now destroyed) entries.</summary>
    public void DestroyObjects()
    {
        foreach (var child in _rootObj.Transform.Children)
        {
            child.GameObject.Destroy();
        }
    }

    public void DestroyPool() => _rootObj.Destroy();
}
