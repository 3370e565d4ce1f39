using Orovane.Game.Composition;
using Orovane.Game.Core.Links;

namespace Orovane.Game.Tests.Architecture;

/// <summary>
/// The subsystems of the game reach each other only through the link interfaces: a subsystem may use
/// its own types, the links, the platform (scene model, timing, service interfaces) and the shared
/// pieces of Core that are not themselves a subsystem object. The scene, the simulation and the
/// composition root sit above them and may use their classes; the composition root sits above all.
/// </summary>
public class DependencyRuleTests
{
    private const string Game = "Orovane.Game";
    private static readonly string[] Subsystems = ["Core", "Machine", "Economy", "Bonus", "Effects", "Popups", "Server", "Shop", "Social", "Tournament", "Wheel"];
    private static readonly string Links = typeof(IMaster).Namespace!;

    private static readonly Type[] Types = typeof(GameRoot).Assembly.GetTypes();

    private static string Folder(Type t)
    {
        var ns = t.Namespace ?? "";
        if (ns == Links) return "Core.Links";
        if (!ns.StartsWith(Game + ".", StringComparison.Ordinal)) return ns;
        var rest = ns[(Game.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    private static bool IsLinkProvider(Type t) => t.GetInterfaces().Any(i => i.Namespace == Links);

    private static IEnumerable<string> Violations(Func<string, Type, bool> allowed) =>
        from t in Types
        let owner = Folder(t)
        from used in TypeReferences.Of(t)
        where used.Assembly == typeof(GameRoot).Assembly && used.Namespace is not null // not the compiler's own helpers
        let to = Folder(used)
        where to != owner && !allowed(owner, used)
        select $"{t.FullName} ({owner}) uses {used.FullName} ({to})";

    private static bool Shared(Type used) =>
        Folder(used) is "Platform" or "Core.Links" || (Folder(used) == "Core" && !IsLinkProvider(used));

    [Fact]
    public void The_scan_sees_types_used_only_inside_a_method_body()
    {
        // The attract mode looks for a popup's buttons by type; only a method's code names the class.
        Assert.Contains(typeof(Orovane.Game.Platform.SceneModel.Button), TypeReferences.Of(typeof(AttractMode)));
        Assert.Contains(typeof(IMaster), TypeReferences.Of(typeof(Orovane.Game.Economy.CS_BALANCE)));
    }

    [Fact]
    public void Subsystems_use_each_other_only_through_the_links()
    {
        var bad = Violations((from, used) => !Subsystems.Contains(from) || Shared(used)).Distinct().ToList();
        Assert.True(bad.Count == 0, "cross-subsystem references:\n" + string.Join("\n", bad));
    }

    [Fact]
    public void The_links_and_the_platform_stand_on_nothing_above_them()
    {
        var bad = Violations((from, used) => from switch
        {
            "Platform" => false,
            "Core.Links" => Folder(used) == "Platform" || (Folder(used) == "Core" && !IsLinkProvider(used)),
            _ => true,
        }).Distinct().ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void Only_the_composition_root_reaches_the_composition()
    {
        var bad = Violations((from, used) => Folder(used) != "Composition").Distinct().ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
