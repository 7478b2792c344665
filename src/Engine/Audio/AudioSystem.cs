namespace Kerbside.Engine;

/// <summary>Lets the device do its per-frame work and knows the enabled sources (for master volume changes).</summary>
internal sealed class AudioSystem : IFrameSystem
{
    private readonly WalkList<AudioSource> _sources = new();

    public int Count => _sources.LiveCount;

    public void Add(AudioSource s) => _sources.Join(s);
    public void Remove(AudioSource s) => _sources.Leave(s);

    public void Advance(EngineCore engine)
    {
        engine.Audio.Update();
        _sources.CompactMembers();
    }

    public void RefreshVolumes()
    {
        for (var i = 0; i < _sources.Count; i++) _sources[i]?.RefreshVolume();
    }

    /// <summary>Stops every source on the old device before the engine switches to another.</summary>
    public void StopAll(IAudioDevice old)
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s is null) continue;
            s.Stop();
            s.DropVoices();
        }
        old.Close();
    }
}
