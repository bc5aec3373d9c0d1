using Encore.Engine.Assets;
using Encore.Engine.Assets.Serialization;

namespace Encore.Engine.Audio.Storage;

/// <summary>
/// The "audio" kind: the playable <see cref="AudioClip"/> that an <see cref="AudioSource"/> holds, stored as
/// its WAV or Ogg file bytes and read (and checked) again when the entry is loaded. Audio sources store their clip
/// reference, volume, pitch and loop, not the play position.
/// </summary>
internal sealed class SoundKind : IStoredKinds
{
    public void Register()
    {
        AssetKinds.Register<AudioClip>(AssetKinds.Audio, Encode, Decode);
        ComponentKinds.Register<AudioSource>(nameof(AudioSource), f => f
            .Add("clip", c => c.Clip, (c, v) => c.Clip = v)
            .Add("volume", c => c.Volume, (c, v) => c.Volume = v)
            .Add("pitch", c => c.Pitch, (c, v) => c.Pitch = v)
            .Add("loop", c => c.Loop, (c, v) => c.Loop = v));
    }

    public static byte[] Encode(AudioClip clip, IAssetLocator? locator) => clip.Data;

    public static AudioClip Decode(AssetReadContext c)
    {
        var bytes = c.ToArray();
        AudioClip? clip = null;
        string? problem = WavReader.IsWav(bytes) ? WavReader.TryRead(c.Name, bytes, out clip)
            : OggReader.IsOgg(bytes) ? OggReader.TryRead(c.Name, bytes, out clip)
            : "it is neither WAV nor Ogg";
        return problem is null && clip is not null ? clip : throw new AssetFormatException($"not a playable sound: {problem}");
    }
}
