namespace Encore.Engine.Assets.Serialization;

/// <summary>A plain value (no references) that writes its own bytes, so component fields of its type can be
/// stored without the codecs knowing it.</summary>
public interface IStoredValue<T> where T : IStoredValue<T>
{
    static abstract void Write(ByteWriter writer, T value);

    static abstract T Read(ByteReader reader);
}
