namespace StationKeeper.Game.Core;

/// <summary>A fixed key and its value.</summary>
public sealed class KeyValue<K, V>
{
    public KeyValue(K key, V value)
    {
        Key = key;
        Value = value;
    }

    public K Key { get; }
    public V Value { get; }
}
