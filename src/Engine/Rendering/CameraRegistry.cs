namespace Kerbside.Engine;

/// <summary>
/// The cameras that can render: enabled, on objects active in the hierarchy. Listed in ascending depth; cameras
/// of equal depth keep the order in which they were enabled. The list is re-sorted only after a camera joined,
/// left or changed its depth, so reading it every frame costs nothing.
/// </summary>
public sealed class CameraRegistry
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    private readonly List<Camera> _cameras = new();
    private long _nextOrder;
    private bool _dirty;

    public int Count => _cameras.Count;

    /// <summary>The camera at <paramref name="index"/> in ascending depth.</summary>
    public Camera this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_cameras.Count)
                throw new ArgumentOutOfRangeException(nameof(index), index,
                    $"There are {_cameras.Count} enabled cameras; camera index {index} is out of range.");
            SortIfDirty();
            return _cameras[index];
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera" (in depth order), else the one of lowest depth; null
    /// when no camera is enabled.</summary>
    public Camera? Main
    {
        get
        {
            SortIfDirty();
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].GameObject.Tag == MainCameraTag) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>Clears <paramref name="into"/> and fills it with the cameras in ascending depth.</summary>
    public void CopyTo(List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        SortIfDirty();
        into.Clear();
        into.AddRange(_cameras);
    }

    public List<Camera>.Enumerator GetEnumerator()
    {
        SortIfDirty();
        return _cameras.GetEnumerator();
    }

    internal void Add(Camera camera)
    {
        if (camera.RegistryOrder >= 0) return;
        camera.RegistryOrder = _nextOrder++;
        _cameras.Add(camera);
        _dirty = true;
    }

    internal void Remove(Camera camera)
    {
        if (camera.RegistryOrder < 0) return;
        camera.RegistryOrder = -1;
        _cameras.Remove(camera);
    }

    internal void MarkDirty() => _dirty = true;

    private void SortIfDirty()
    {
        if (!_dirty) return;
        _dirty = false;
        InsertionSort.Sort(_cameras, static (a, b) =>
            a.Depth < b.Depth || (a.Depth == b.Depth && a.RegistryOrder < b.RegistryOrder));
    }
}
