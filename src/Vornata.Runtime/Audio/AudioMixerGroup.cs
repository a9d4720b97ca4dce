namespace Vornata.Runtime.Audio;

/// <summary>A bus of a mixer: its volume in decibels applies to every source routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Volume in decibels; 0 leaves the level as it is.</summary>
    public float VolumeDecibels { get; set; }

    /// <summary>Linear gain of this group and all its parents.</summary>
    public float Gain
    {
        get
        {
            double gain = 1;
            for (var g = this; g is not null; g = g.Parent)
                gain *= Math.Pow(10, g.VolumeDecibels / 20.0);
            return (float)gain;
        }
    }
}
