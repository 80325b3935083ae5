using Master;
using R3;

namespace Game.Domain;

/// <summary>The streams every repository owns, and the databases it reads and writes.</summary>
public abstract class RepositoryBase<TData> : IDisposable
{
    private readonly Subject<TData> subjectSaved = new();
    private readonly Subject<TData> subjectSaveFailed = new();
    private readonly Subject<TData> subjectDeleted = new();
    private readonly Subject<TData> subjectDeleteFailed = new();

    public Observable<TData> OnSaved => subjectSaved;

    public Observable<TData> OnSaveFailed => subjectSaveFailed;

    /// <summary>There is no delete operation yet; nothing raises it.</summary>
    public Observable<TData> OnDeleted => subjectDeleted;

    /// <summary>There is no delete operation yet; nothing raises it.</summary>
    public Observable<TData> OnDeleteFailed => subjectDeleteFailed;

    protected static MemoryDatabase MasterReader => MemoryDatabaseInstaller.MasterReader;

    protected static MemoryDatabase UserReader => MemoryDatabaseInstaller.UserReader;

    protected static IDatabaseWritable UserWriter => MemoryDatabaseInstaller.UserWriter;

    protected void RaiseSaved(TData data) => subjectSaved.OnNext(data);

    protected void RaiseSaveFailed(TData data) => subjectSaveFailed.OnNext(data);

    public virtual void Dispose()
    {
        subjectSaved.Dispose();
        subjectSaveFailed.Dispose();
        subjectDeleted.Dispose();
        subjectDeleteFailed.Dispose();
        GC.SuppressFinalize(this);
    }
}
