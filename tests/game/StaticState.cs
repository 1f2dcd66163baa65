using System.Reflection;
using CityDrive.Game;

namespace CityDrive.Game.Tests;

/// <summary>
/// The scripts' static state lives for the whole process, as in the game. Every test that
/// touches it joins this one non-parallel collection and starts from <see cref="Reset"/>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticState
{
    public const string Name = "Static game state";

    // The content's own holders, where the test project sees the content (the game's tests do not).
    private static readonly Type[] Holders = new[] { typeof(DataGame), typeof(ButtonClickSelecionCar), typeof(AnunciosSeleçao) }
        .Concat(new[] { "CityDrive.Content.ContagemCheckpoints, CityDrive.Content" }.Select(name => Type.GetType(name)).OfType<Type>())
        .ToArray();

    /// <summary>Every public static field of the scripts that hold shared state back to its process-start value.</summary>
    public static void Reset()
    {
        foreach (Type holder in Holders)
        {
            foreach (FieldInfo field in holder.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                if (field.IsLiteral || field.IsInitOnly) continue;
                field.SetValue(null, field.FieldType.IsValueType ? Activator.CreateInstance(field.FieldType) : null);
            }
        }
    }
}
