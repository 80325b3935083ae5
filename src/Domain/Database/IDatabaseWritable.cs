using Master;

namespace Game.Domain;

/// <summary>Changes a database through a transaction that is committed as a whole or not at all.</summary>
public interface IDatabaseWritable
{
    /// <summary>
    /// Runs <paramref name="update"/> on a builder over the current database and commits the result; a
    /// <see cref="DatabaseRollbackException"/> thrown by it cancels the transaction silently.
    /// </summary>
    void Transaction(Action<ImmutableBuilder> update);
}
