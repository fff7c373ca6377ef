using System.Numerics;
using LapLot.Engine;

namespace LapLot.Lot;

/// <summary>
/// Idle copies of one template, first in first out. Taking from a pool with fewer than two idle copies
/// makes a new copy and leaves the queue alone, so the last idle copy always stays behind.
/// </summary>
public sealed class ObjectPool(Prefab poolObject, SceneObject parentTransform, string name)
{
    readonly Queue<SceneObject> pooledObjects = new();

    public SceneObject ParentTransform { get; } = parentTransform;

    public string Name { get; } = name;

    public Prefab PoolObject { get; } = poolObject;

    public int IdleCount => pooledObjects.Count;

    public SceneObject GetObject()
    {
        if (pooledObjects.Count < 2)
            return ParentTransform.World.Instantiate(PoolObject, new Vector3(100, 0, 0));
        var obj = pooledObjects.Dequeue();
        obj.SetParent(null);
        obj.SetActive(true);
        return obj;
    }

    public void AddObject(SceneObject obj)
    {
        obj.SetParent(ParentTransform);
        obj.SetActive(false);
        pooledObjects.Enqueue(obj);
    }
}
