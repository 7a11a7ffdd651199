using Microsoft.EntityFrameworkCore;

namespace Tunova.Server.Storage;

/// <summary>The database on one SQLite file in the data folder.</summary>
public sealed class SqliteTunovaDb(DbContextOptions<SqliteTunovaDb> options) : TunovaDb(options);
