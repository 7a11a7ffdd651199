using Microsoft.EntityFrameworkCore;

namespace Tunova.Server.Storage;

/// <summary>The database on a PostgreSQL server, for a deployment of several instances.</summary>
public sealed class PostgresTunovaDb(DbContextOptions<PostgresTunovaDb> options) : TunovaDb(options);
