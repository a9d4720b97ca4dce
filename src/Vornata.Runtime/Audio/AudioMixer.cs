namespace Vornata.Runtime.Audio;

/// <summary>
/// Groups that sources play through, and named float parameters exposed for code to set
/// (each bound to the volume of one group, in decibels).
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, (AudioMixerGroup Group, float Default)> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        var group = new AudioMixerGroup(this, name, parent ?? Master);
        _groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.FirstOrDefault(g => g.Name == name);

    /// <summary>Exposes the volume of a group under a parameter name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (!ReferenceEquals(group.Mixer, this)) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _exposed[parameter] = (group, group.VolumeDecibels);
    }

    /// <summary>Sets an exposed parameter; false when no parameter has that name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_exposed.TryGetValue(name, out var p)) return false;
        p.Group.VolumeDecibels = float.IsNaN(value) ? p.Default : value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        if (_exposed.TryGetValue(name, out var p))
        {
            value = p.Group.VolumeDecibels;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>Returns a parameter to the value it had when exposed.</summary>
    public bool ClearFloat(string name)
    {
        if (!_exposed.TryGetValue(name, out var p)) return false;
        p.Group.VolumeDecibels = p.Default;
        return true;
    }
}
