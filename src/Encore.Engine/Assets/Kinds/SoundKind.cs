using Encore.Engine.Assets.Serialization;
using Encore.Engine.Audio;

namespace Encore.Engine.Assets.Kinds;

/// <summary>
/// The "audio" kind: the playable <see cref="Audio.AudioClip"/> that an <see cref="AudioSource"/> holds, stored as
/// its WAV or Ogg file bytes and read (and checked) again when the entry is loaded.
/// </summary>
internal static class SoundKind
{
    public static byte[] Encode(Audio.AudioClip clip, IAssetLocator? locator) => clip.Data;

    public static Audio.AudioClip Decode(AssetReadContext c)
    {
        var bytes = c.ToArray();
        Audio.AudioClip? clip = null;
        string? problem = WavReader.IsWav(bytes) ? WavReader.TryRead(c.Name, bytes, out clip)
            : OggReader.IsOgg(bytes) ? OggReader.TryRead(c.Name, bytes, out clip)
            : "it is neither WAV nor Ogg";
        return problem is null && clip is not null ? clip : throw new AssetFormatException($"not a playable sound: {problem}");
    }
}
