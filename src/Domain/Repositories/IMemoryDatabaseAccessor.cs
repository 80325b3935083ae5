using R3;

namespace Game.Domain;

/// <summary>Reads and writes one kind of record, keyed by <typeparamref name="TKey"/>.</summary>
public interface IMemoryDatabaseAccessor<TData, TKey>
{
    TData New(TKey key);

    bool Save(TData newData);

    Observable<TData> OnSaved { get; }

    TData Load(TKey key);

    bool LoadSafe(TKey key, out TData? data);

    IEnumerable<TKey> GetAllKeys();
}
