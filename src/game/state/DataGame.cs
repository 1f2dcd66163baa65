using System.Globalization;
using CityDrive.Platform;

namespace CityDrive.Game;

/// <summary>
/// The game state every scene shares: money, the showroom index and the ownership of each
/// vehicle, in static fields that live for the whole process. The script itself sits on the
/// object tagged "DATA": it keeps one such object alive across scene loads and loads money and
/// ownership from the store before its first frame.
/// </summary>
public sealed class DataGame : ScriptComponent
{
    /// <summary>How many vehicles have an ownership field here (vehicles 0 to 30).</summary>
    public const int MaxVehicles = 31;

    private static int _loadedVehicles = 16;

    /// <summary>
    /// How many vehicles keep their ownership in the store: vehicles 0 to 15 unless the game's
    /// catalogue, which the content hands over at boot, holds another number.
    /// </summary>
    public static int LoadedVehicles
    {
        get => _loadedVehicles;
        set => _loadedVehicles = value is >= 1 and <= MaxVehicles
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"The store keeps the ownership of 1 to {MaxVehicles} vehicles.");
    }

    /// <summary>
    /// The most money the game keeps, and as a debt the most it owes. A float holds every whole
    /// number up to 2^24 (16 777 216), so within these bounds every price, pay, reward and key step
    /// gives an exact whole amount; a sum beyond them rounds to no less than the bound and is
    /// clamped to it, exactly. Past about 2^24 the float would start dropping reais.
    /// </summary>
    public const float MaxMoney = 16_000_000f;

    public static float Result;
    public static int SelectionIndexCar;

    public static bool Carro;
    public static bool Carro1;
    public static bool Carro2;
    public static bool Carro3;
    public static bool Carro4;
    public static bool Carro5;
    public static bool Carro6;
    public static bool Carro7;
    public static bool Carro8;
    public static bool Carro9;
    public static bool Carro10;
    public static bool Carro11;
    public static bool Carro12;
    public static bool Carro13;
    public static bool Carro14;
    public static bool Carro15;
    public static bool Carro16;
    public static bool Carro17;
    public static bool Carro18;
    public static bool Carro19;
    public static bool Carro20;
    public static bool Carro21;
    public static bool Carro22;
    public static bool Carro23;
    public static bool Carro24;
    public static bool Carro25;
    public static bool Carro26;
    public static bool Carro27;
    public static bool Carro28;
    public static bool Carro29;
    public static bool Carro30;
    public static float CarroFloat;
    public static float Carro1Float;
    public static float Carro2Float;
    public static float Carro3Float;
    public static float Carro4Float;
    public static float Carro5Float;
    public static float Carro6Float;
    public static float Carro7Float;
    public static float Carro8Float;
    public static float Carro9Float;
    public static float Carro10Float;
    public static float Carro11Float;
    public static float Carro12Float;
    public static float Carro13Float;
    public static float Carro14Float;
    public static float Carro15Float;
    public static float Carro16Float;
    public static float Carro17Float;
    public static float Carro18Float;
    public static float Carro19Float;
    public static float Carro20Float;
    public static float Carro21Float;
    public static float Carro22Float;
    public static float Carro23Float;
    public static float Carro24Float;
    public static float Carro25Float;
    public static float Carro26Float;
    public static float Carro27Float;
    public static float Carro28Float;
    public static float Carro29Float;
    public static float Carro30Float;

    public SceneObject[] Datas = Array.Empty<SceneObject>();

    /// <summary>The ownership float of vehicle <paramref name="number"/> (0 to 30), 1.0 meaning owned.</summary>
    public static ref float OwnershipFloat(int number)
    {
        switch (number)
        {
            case 0: return ref CarroFloat;
            case 1: return ref Carro1Float;
            case 2: return ref Carro2Float;
            case 3: return ref Carro3Float;
            case 4: return ref Carro4Float;
            case 5: return ref Carro5Float;
            case 6: return ref Carro6Float;
            case 7: return ref Carro7Float;
            case 8: return ref Carro8Float;
            case 9: return ref Carro9Float;
            case 10: return ref Carro10Float;
            case 11: return ref Carro11Float;
            case 12: return ref Carro12Float;
            case 13: return ref Carro13Float;
            case 14: return ref Carro14Float;
            case 15: return ref Carro15Float;
            case 16: return ref Carro16Float;
            case 17: return ref Carro17Float;
            case 18: return ref Carro18Float;
            case 19: return ref Carro19Float;
            case 20: return ref Carro20Float;
            case 21: return ref Carro21Float;
            case 22: return ref Carro22Float;
            case 23: return ref Carro23Float;
            case 24: return ref Carro24Float;
            case 25: return ref Carro25Float;
            case 26: return ref Carro26Float;
            case 27: return ref Carro27Float;
            case 28: return ref Carro28Float;
            case 29: return ref Carro29Float;
            case 30: return ref Carro30Float;
            default: throw new IndexOutOfRangeException($"There is no vehicle {number}.");
        }
    }

    /// <summary>The "owned" marker of vehicle <paramref name="number"/> (0 to 30).</summary>
    public static ref bool OwnedMarker(int number)
    {
        switch (number)
        {
            case 0: return ref Carro;
            case 1: return ref Carro1;
            case 2: return ref Carro2;
            case 3: return ref Carro3;
            case 4: return ref Carro4;
            case 5: return ref Carro5;
            case 6: return ref Carro6;
            case 7: return ref Carro7;
            case 8: return ref Carro8;
            case 9: return ref Carro9;
            case 10: return ref Carro10;
            case 11: return ref Carro11;
            case 12: return ref Carro12;
            case 13: return ref Carro13;
            case 14: return ref Carro14;
            case 15: return ref Carro15;
            case 16: return ref Carro16;
            case 17: return ref Carro17;
            case 18: return ref Carro18;
            case 19: return ref Carro19;
            case 20: return ref Carro20;
            case 21: return ref Carro21;
            case 22: return ref Carro22;
            case 23: return ref Carro23;
            case 24: return ref Carro24;
            case 25: return ref Carro25;
            case 26: return ref Carro26;
            case 27: return ref Carro27;
            case 28: return ref Carro28;
            case 29: return ref Carro29;
            case 30: return ref Carro30;
            default: throw new IndexOutOfRangeException($"There is no vehicle {number}.");
        }
    }

    /// <summary>The store key of vehicle <paramref name="number"/>'s ownership: "Carro", "Carro1" … "Carro15".</summary>
    public static string OwnershipKey(int number) => number == 0 ? "Carro" : "Carro" + number;

    protected override void Awake()
    {
        Datas = FindAllWithTag("DATA");
        if (Datas.Length >= 2) Destroy(Datas[0]);
        DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Brings the money back within ±<see cref="MaxMoney"/> (an amount that is not a number becomes 0); true when it changed it.</summary>
    public static bool KeepMoneyInBounds()
    {
        float kept = float.IsNaN(Result) ? 0f : Math.Clamp(Result, -MaxMoney, MaxMoney);
        if (kept.Equals(Result)) return false;
        Result = kept;
        return true;
    }

    protected override void Start()
    {
        LoadOrDefault("Dinheiro", ref Result);
        float stored = Result;
        if (KeepMoneyInBounds())
        {
            Log.Notice($"The saved money, {stored.ToString("F0", CultureInfo.InvariantCulture)}, is beyond what the game keeps exactly; it is now {Result.ToString("C0", CultureInfo.CurrentCulture)}.");
        }
        for (int n = 0; n < LoadedVehicles; n++) LoadOrDefault(OwnershipKey(n), ref OwnershipFloat(n));
    }

    private void LoadOrDefault(string key, ref float field)
    {
        if (Prefs.HasKey(key)) field = Prefs.GetFloat(key);
        else Prefs.SetFloat(key, field);
    }
}
