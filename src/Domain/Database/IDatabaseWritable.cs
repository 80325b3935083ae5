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

    /// <summary>
    /// Runs <paramref name="work"/> so that every transaction made in it, also by listeners of the saves it makes,
    /// reaches the file as one commit when it ends: a result that is several records is never stored in part. An
    /// error from <paramref name="work"/> undoes all of it. Batches inside a batch join the outer one.
    /// </summary>
    void Batch(Action work);
}
