namespace Game.Domain;

/// <summary>Gives the stored form of a database, for copying it elsewhere.</summary>
public interface IDatabaseHelper
{
    /// <summary>The bytes of the database file as last written.</summary>
    byte[] GetRawData();
}
