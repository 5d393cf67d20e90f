/*
 * Pins the RegisterModule attribute of the start-up modules through reflection. One test compares
 * path, core flag and order with a fixed table, and the other searches the assembly, so a new
 * module without the attribute fails even if nobody adds it to the table.
 */
using System.Reflection;
using Corvel;

namespace Game.Tests.Startup;

/// <summary>Every start-up module says how it appears in the settings editor.</summary>
public sealed class ModuleRegistrationTests
{
    [Theory]
    [InlineData(typeof(SaveInitModule), "Save Controller", true, 900)]
    [InlineData(typeof(TweenInitModule), "Tween", true, 800)]
    [InlineData(typeof(AudioInitModule), "Audio Controller", true, 0)]
    [InlineData(typeof(InitializerInitModule), "Initializer Settings", true, 999)]
    [InlineData(typeof(CurrencyInitModule), "Currencies", false, 0)]
    [InlineData(typeof(HapticInitModule), "Haptic", false, 0)]
    [InlineData(typeof(MonetizationInitModule), "Monetization", false, 0)]
    [InlineData(typeof(ScreenSettings), "Screen Settings", false, 0)]
    public void A_module_is_registered_with_its_path_core_flag_and_order(Type module, string path, bool core, int order)
    {
        var registration = module.GetCustomAttribute<RegisterModuleAttribute>();
        Assert.NotNull(registration);
        // Compared as one tuple, so a failure shows all three values together.
        Assert.Equal((path, core, order), (registration.Path, registration.Core, registration.Order));
    }

    [Fact]
    public void No_module_goes_unregistered()
    {
        // IsSubclassOf leaves out InitModule itself, and abstract bases between it and the real
        // modules are skipped.
        var modules = typeof(InitModule).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(InitModule)) && !t.IsAbstract);
        Assert.All(modules, m => Assert.NotNull(m.GetCustomAttribute<RegisterModuleAttribute>()));
    }
}
