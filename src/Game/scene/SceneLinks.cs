using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Scene;

/// <summary>
/// The links between the parts of the game scene. The parts are built in one order; each is handed what the
/// parts before it built, as records of real references, and links itself to them. A part checks what it is
/// handed before it builds anything of its own, so a missing link stops the scene load with its name rather
/// than leaving a behaviour without what it needs.
/// </summary>
public static class SceneLinks
{
    /// <summary>
    /// Returns <paramref name="links"/> once every reference in it is there (and alive), and every item of the
    /// lists in it; throws naming the first missing one.
    /// </summary>
    public static T Checked<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] T>(T? links) where T : class
    {
        var type = typeof(T).Name;
        if (links == null) throw Missing(type);
        foreach (var p in typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = p.GetValue(links);
            if (Absent(value)) throw Missing($"{type}.{p.Name}");
            if (value is IEnumerable items and not string)
            {
                int i = 0;
                foreach (var item in items)
                {
                    if (Absent(item)) throw Missing($"{type}.{p.Name}[{i}]");
                    i++;
                }
            }
        }
        return links;
    }

    private static bool Absent(object? value) => value switch
    {
        null => true,
        GameObject g => !g.Alive(),
        Component c => !c.Alive(),
        Node n => !n.Alive(),
        _ => false,
    };

    private static InvalidOperationException Missing(string link) =>
        new($"Scene link missing: {link}. The part that hands it on did not build it, so the scene cannot load.");
}
