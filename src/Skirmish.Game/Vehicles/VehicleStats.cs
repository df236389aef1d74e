namespace Skirmish.Game.Vehicles;

/// <summary>
/// Running vehicle figures of the current match for the run report, per kind of vehicle ("car", "boat",
/// "tank", "helicopter": the class name in lower case; a plain vehicle is a gun "emplacement"): how many were made and destroyed, the seconds
/// bots spent in their seats and the kilometres bots drove; and the soldiers killed by vehicles (rammed,
/// or killed in their seat when the vehicle was destroyed). Reset when a match starts.
/// </summary>
public static class VehicleStats
{
    public sealed class Kind
    {
        public int spawned, destroyed;
        public double botSeatSeconds, botDriverKm;
        /// <summary>Bot drivers' seconds on a path, their jams and the seconds from a jam's last movement to its recovery.</summary>
        public double botDrivingSeconds, botJammedSeconds;
        public int botJams;
        /// <summary>Capture points reached by bot drivers, other than the one each drive started at.</summary>
        public int botPointArrivals;
        /// <summary>Destroyed vehicles by what set them burning (a weapon's name, "crash", "decay").</summary>
        public readonly SortedDictionary<string, int> destroyedBy = new(StringComparer.Ordinal);
    }

    /// <summary>The kinds every report lists, made or not.</summary>
    static readonly string[] REPORTED_KINDS = { "car", "boat", "tank", "helicopter", "emplacement" };

    static readonly Dictionary<string, Kind> kinds = new();
    public static int vehicleKills;
    /// <summary>Helicopters set on fire in the air: shot down.</summary>
    public static int helicoptersShotDown;

    public static void Reset()
    {
        kinds.Clear();
        vehicleKills = 0;
        helicoptersShotDown = 0;
    }

    public static string KindOf(Vehicle vehicle) => vehicle.GetType() == typeof(Vehicle) ? "emplacement" : vehicle.GetType().Name.ToLowerInvariant();

    public static Kind Of(string kind)
    {
        if (!kinds.TryGetValue(kind, out var k)) kinds[kind] = k = new Kind();
        return k;
    }

    public static void RecordSpawn(Vehicle vehicle) => Of(KindOf(vehicle)).spawned++;

    public static void RecordDestroyed(Vehicle vehicle)
    {
        var k = Of(KindOf(vehicle));
        k.destroyed++;
        string cause = vehicle.burnCause ?? vehicle.lastDamageCause ?? "unknown";
        k.destroyedBy[cause] = k.destroyedBy.GetValueOrDefault(cause) + 1;
    }

    public static void RecordKill() => vehicleKills++;

    public static void RecordShotDown() => helicoptersShotDown++;

    /// <summary>One physics step of a live vehicle: its bot occupants' seat time and a bot driver's distance.</summary>
    public static void RecordStep(Vehicle vehicle, float dt)
    {
        int bots = 0;
        foreach (var s in vehicle.seats)
            if (s && s.occupant && s.occupant!.aiControlled) bots++;
        if (bots == 0) return;
        var k = Of(KindOf(vehicle));
        k.botSeatSeconds += bots * dt;
        var driver = vehicle.Driver();
        if (driver && driver!.aiControlled) k.botDriverKm += vehicle.Velocity().Length() * dt / 1000.0;
    }

    /// <summary>Time a bot driver spent on its path (the bot's vehicle loop reports it).</summary>
    public static void RecordBotDriving(Vehicle vehicle, float seconds) => Of(KindOf(vehicle)).botDrivingSeconds += seconds;

    /// <summary>A jam of a bot-driven vehicle: the seconds it stood jammed, and the driving seconds that passed meanwhile.</summary>
    public static void RecordBotJam(Vehicle vehicle, float jammedSeconds, float drivingSeconds)
    {
        var k = Of(KindOf(vehicle));
        k.botJams++;
        k.botJammedSeconds += jammedSeconds;
        k.botDrivingSeconds += drivingSeconds;
    }

    public static void RecordBotArrival(Vehicle vehicle) => Of(KindOf(vehicle)).botPointArrivals++;

    /// <summary>Adds `vehicles` (per kind), `vehicleKills` and `helicoptersShotDown` to a report.</summary>
    public static void AddReportFigures(Dictionary<string, object?> report)
    {
        foreach (var name in REPORTED_KINDS) Of(name);
        var perKind = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (name, k) in kinds)
            perKind[name] = new Dictionary<string, object>
            {
                ["spawned"] = k.spawned,
                ["destroyed"] = k.destroyed,
                ["botSeatSeconds"] = Math.Round(k.botSeatSeconds, 1),
                ["botDriverKm"] = Math.Round(k.botDriverKm, 3),
                ["botDrivingSeconds"] = Math.Round(k.botDrivingSeconds, 1),
                ["botJams"] = k.botJams,
                ["botJammedSeconds"] = Math.Round(k.botJammedSeconds, 1),
                ["botPointArrivals"] = k.botPointArrivals,
                ["destroyedBy"] = new SortedDictionary<string, int>(k.destroyedBy, StringComparer.Ordinal),
            };
        report["vehicles"] = perKind;
        report["vehicleKills"] = vehicleKills;
        report["helicoptersShotDown"] = helicoptersShotDown;
    }
}
