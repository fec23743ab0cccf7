using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Holdem.Core;

/// <summary>A stack of reusable objects with optional get and release callbacks.</summary>
public sealed class ObjectPool<T> where T : new()
{
    private readonly Stack<T> m_stack = new();
    private readonly Action<T>? m_actionOnGet;
    private readonly Action<T>? m_actionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_actionOnGet = actionOnGet;
        m_actionOnRelease = actionOnRelease;
    }

    public int countAll { get; private set; }
    public int countInactive => m_stack.Count;
    public int countActive => countAll - countInactive;

    public T Get()
    {
        T element;
        if (m_stack.Count == 0)
        {
            element = new T();
            countAll++;
        }
        else element = m_stack.Pop();
        m_actionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element, bool clear = true)
    {
        if (m_stack.Count > 0 && ReferenceEquals(m_stack.Peek(), element))
        {
            // Storing it twice would hand the same element to two users.
            Debug.LogError("Internal error. Trying to destroy object that is already released to pool.");
            return;
        }
        if (clear) m_actionOnRelease?.Invoke(element);
        m_stack.Push(element);
    }
}

/// <summary>Pooled lists; a list released with clear comes back empty.</summary>
public static class ListPool<T>
{
    private static ObjectPool<List<T>>? s_listPool;

    static ListPool()
    {
        ClientStatics.RegisterReset(() => s_listPool = null);
    }

    private static ObjectPool<List<T>> Pool => s_listPool ??= new ObjectPool<List<T>>(null, l => l.Clear());

    public static List<T> Get() => Pool.Get();

    public static void Release(List<T> toRelease, bool clear = true) => Pool.Release(toRelease, clear);
}

/// <summary>A serialisable wrapper around a list.</summary>
public sealed class Serialization<T>
{
    [JsonInclude, JsonPropertyName("target")]
    public List<T> target = new();

    public Serialization() { }
    public Serialization(List<T> target) => this.target = target;
    public List<T> ToList() => target;
}

/// <summary>
/// A serialisable wrapper around a map, written as two lists: {"keys":[...],"values":[...]}.
/// Reading pairs the lists up to the shorter one; a repeated key fails the read.
/// </summary>
public sealed class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
{
    [JsonInclude, JsonPropertyName("keys")]
    public List<TKey> keys = new();

    [JsonInclude, JsonPropertyName("values")]
    public List<TValue> values = new();

    [JsonIgnore]
    public Dictionary<TKey, TValue> target = new();

    public Serialization() { }
    public Serialization(Dictionary<TKey, TValue> target) => this.target = target;

    public Dictionary<TKey, TValue> ToDictionary() => target;

    public void OnSerializing()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
    }

    public void OnDeserialized()
    {
        target = new Dictionary<TKey, TValue>();
        int n = Math.Min(keys?.Count ?? 0, values?.Count ?? 0);
        for (int i = 0; i < n; i++) target.Add(keys![i], values![i]);
    }
}

/// <summary>Deep copy through JSON text (public fields and properties).</summary>
public static class DeepClone_BRIX<T>
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static T CloneDeep(T param)
    {
        var text = JsonSerializer.Serialize(param, Options);
        return JsonSerializer.Deserialize<T>(text, Options)!;
    }
}
