/*
 * Turns a time zone and an instant into the fields of a WorldTimeResponse. For converts the
 * instant to local time and, only while daylight saving is on, has DaylightSpan search both ways
 * for the nearest offset change. Stamp and Offset write the resulting times and offsets as text.
 */
using System.Globalization;
using Wallwarden.Contracts.Time;

namespace Wallwarden.Services.Time;

/// <summary>Builds the world-time answer for one zone at one instant, in the shape the game's bank reads.</summary>
internal static class WorldTimeAnswer
{
    public static WorldTimeResponse For(TimeZoneInfo zone, string zoneId, DateTimeOffset utcNow, string clientIp)
    {
        var local = TimeZoneInfo.ConvertTime(utcNow, zone);
        var offset = local.Offset;
        var dst = zone.IsDaylightSavingTime(local);
        var (from, until) = dst ? DaylightSpan(zone, utcNow) : (null, null);
        // With a base of +01:00 and a summer offset of +02:00, raw_offset and dst_offset are both
        // 3600. Sunday is day 0, yet week_number follows ISO weeks, so 2027-01-01 gives 53.
        return new WorldTimeResponse(
            abbreviation: Offset(offset, withColon: false),
            client_ip: clientIp,
            datetime: Stamp(local),
            day_of_week: (int)local.DayOfWeek,
            day_of_year: local.DayOfYear,
            dst: dst,
            dst_from: from,
            dst_offset: (int)(offset - zone.BaseUtcOffset).TotalSeconds,
            dst_until: until,
            raw_offset: (int)zone.BaseUtcOffset.TotalSeconds,
            timezone: zoneId,
            unixtime: utcNow.ToUnixTimeSeconds(),
            utc_datetime: Stamp(utcNow.ToUniversalTime()),
            utc_offset: Offset(offset, withColon: true),
            week_number: ISOWeek.GetWeekOfYear(local.DateTime));
    }

    /// <summary>"2026-12-24T21:15:02.123456+05:30": six fraction digits and the offset.</summary>
    public static string Stamp(DateTimeOffset t)
        => t.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff", CultureInfo.InvariantCulture) + Offset(t.Offset, withColon: true);

    /// <summary>
    /// Hours and Minutes are both negative in a negative TimeSpan, so the sign is taken first and
    /// the digits come from the absolute value: -3.5 hours gives "-03:30" or "-0330".
    /// </summary>
    private static string Offset(TimeSpan offset, bool withColon)
    {
        var sign = offset < TimeSpan.Zero ? "-" : "+";
        var a = offset.Duration();
        return withColon ? $"{sign}{a.Hours:00}:{a.Minutes:00}" : $"{sign}{a.Hours:00}{a.Minutes:00}";
    }

    // The UTC instants where the current daylight-saving stretch began and will end, found hour by hour within a year.
    private static (string?, string?) DaylightSpan(TimeZoneInfo zone, DateTimeOffset now)
    {
        var offset = zone.GetUtcOffset(now);
        DateTimeOffset? Edge(int step)
        {
            var t = now;
            for (var h = 0; h < 366 * 24; h++)
            {
                var next = t.AddHours(step);
                // Either way this picks the later side of the change: the first hour inside the
                // stretch going back, the first outside it going forward. From 21:15 with a change
                // at 01:00, both searches give 01:15.
                if (zone.GetUtcOffset(next) != offset) return step > 0 ? next : t;
                t = next;
            }
            // No change within 366 days, so that end is left null.
            return null;
        }
        var from = Edge(-1);
        var until = Edge(1);
        return (from is { } f ? Stamp(f.ToUniversalTime()) : null, until is { } u ? Stamp(u.ToUniversalTime()) : null);
    }
}
