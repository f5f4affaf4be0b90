namespace Wallwarden.Contracts.Time;

/// <summary>
/// The world-time answer the bank reads: <see cref="datetime"/> is local wall-clock time with a
/// six-digit fraction and the offset ("2026-12-24T21:15:02.123456+05:30").
/// </summary>
public sealed record WorldTimeResponse(
    string abbreviation,
    string client_ip,
    string datetime,
    int day_of_week,
    int day_of_year,
    bool dst,
    string? dst_from,
    int dst_offset,
    string? dst_until,
    int raw_offset,
    string timezone,
    long unixtime,
    string utc_datetime,
    string utc_offset,
    int week_number);
