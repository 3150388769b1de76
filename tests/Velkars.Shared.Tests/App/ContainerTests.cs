/*
 * Exercises a dependency container: how registrations are keyed, how Resolve searches a container
 * and then its parent, and how BuildUp fills fields marked with Dependency. A failed resolve
 * returns null and reports the reason through OnErrorLog, so many tests collect those messages in
 * a list and check them beside the result. The nested classes Base, Middle and Leaf spread marked
 * fields of different visibility over three levels, and the fields left null show which ones
 * BuildUp did not visit. The last test replaces the static root container and has to restore it,
 * as that state outlives the test.
 */
using Velkars.Shared.App;

namespace Velkars.Shared.Tests.App;

public class ContainerKeyTests
{
    /// <summary>
    /// An omitted name equals null but differs from the empty string, names are case-sensitive, and
    /// a null type is accepted as part of a key.
    /// </summary>
    public static TheoryData<ContainerKey, ContainerKey, bool> Pairs => new()
    {
        { new ContainerKey(typeof(string)), new ContainerKey(typeof(string), null), true },
        { new ContainerKey(typeof(string), "a"), new ContainerKey(typeof(string), "a"), true },
        { new ContainerKey(typeof(string), null), new ContainerKey(typeof(string), ""), false },
        { new ContainerKey(typeof(string), "a"), new ContainerKey(typeof(string), "A"), false },
        { new ContainerKey(typeof(string), "a"), new ContainerKey(typeof(object), "a"), false },
        { new ContainerKey(null, null), new ContainerKey(null), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Keys_compare_by_type_and_ordinal_name(ContainerKey a, ContainerKey b, bool equal)
    {
        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, a == b);
        // Hashes are compared for equal keys alone, because unequal keys are allowed to collide.
        if (equal)
            Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void Hash_is_type_hash_times_397_xor_name_hash()
    {
        // The product overflows for many hash values; unchecked makes it wrap here even in a build
        // that checks arithmetic. String hashes change from one process to the next, so the
        // expected values are computed rather than written as literals.
        unchecked
        {
            Assert.Equal(typeof(int).GetHashCode() * 397 ^ "n".GetHashCode(), new ContainerKey(typeof(int), "n").GetHashCode());
            Assert.Equal(typeof(int).GetHashCode() * 397, new ContainerKey(typeof(int)).GetHashCode());
            // A null part counts as 0: 0 * 397 ^ h leaves just the name's hash h, and two nulls
            // give 0.
            Assert.Equal("n".GetHashCode(), new ContainerKey(null, "n").GetHashCode());
            Assert.Equal(0, new ContainerKey(null).GetHashCode());
        }
    }
}

public class ContainerTests
{
    private interface IService;

    private class ServiceA : IService;

    private class ServiceB : ServiceA;

    private class ServiceC : ServiceB;

    /// <summary>
    /// Needs a CycleB, which in turn needs a CycleA. No code in the class assigns the field, so a
    /// non-null value must have come from the container.
    /// </summary>
    private sealed class CycleA
    {
        [Dependency] private CycleB? _b = null;
        public CycleB? B => _b;
    }

    private sealed class CycleB
    {
        [Dependency] private CycleA? _a = null;
        public CycleA? A => _a;
    }

    /// <summary>
    /// Holds one marked field per visibility level. The two properties let a test read the fields
    /// it cannot reach from outside.
    /// </summary>
    private class Base
    {
        [Dependency] private ServiceA? _basePrivate = null;
        [Dependency] protected ServiceB? BaseProtected = null;
        [Dependency] public ServiceC? BasePublic = null;

        public ServiceA? BasePrivate => _basePrivate;
        public ServiceB? BaseProtectedValue => BaseProtected;
    }

    private class Middle : Base
    {
        /// <summary>
        /// Asks for the string registered under "named"; FullContainer also registers an unnamed
        /// string, so a lookup that ignored the name would give the wrong text.
        /// </summary>
        [Dependency("named")] private string? _named = null;
        [Dependency] protected ServiceA? MiddleProtected = null;

        public string? Named => _named;
        public ServiceA? MiddleProtectedValue => MiddleProtected;
    }

    private sealed class Leaf : Middle, IDependent
    {
        [Dependency] private ServiceC? _leafOwn = null;
        private ServiceC? _unmarked = new();
        public readonly List<string> Order = new();

        public ServiceC? LeafOwn => _leafOwn;
        public ServiceC? Unmarked => _unmarked;
        /// <summary>
        /// When set and returning true, it makes OnInjected throw; null leaves OnInjected to do
        /// nothing but log.
        /// </summary>
        public Func<bool>? FailOnInjected;

        public void OnInjected()
        {
            // Records whether the own field was already filled at the moment of the call, which
            // shows that injection comes before the callback. The entry is added before a possible
            // throw.
            Order.Add($"injected:{LeafOwn != null}");
            if (FailOnInjected?.Invoke() == true)
                throw new InvalidOperationException("boom");
        }
    }

    /// <summary>
    /// Stands for a key that is registered but whose provider fails, which the container must treat
    /// differently from a missing key.
    /// </summary>
    private sealed class ThrowingProvider : IObjectProvider<ServiceA>
    {
        public ServiceA GetObject(Container container) => throw new ContainerException("not in the scene");
    }

    /// <summary>
    /// Attaches the error list before anything is registered or resolved, so no message is missed.
    /// </summary>
    private static (Container container, List<string> errors) NewContainer()
    {
        var container = new Container();
        var errors = new List<string>();
        container.OnErrorLog += errors.Add;
        return (container, errors);
    }

    [Fact]
    public void Each_kind_of_registration_resolves_as_its_provider_says()
    {
        var (c, errors) = NewContainer();
        var fixedA = new ServiceA();
        var made = 0;
        // Every registration returns the container, which allows the chain. ServiceA is registered
        // twice, unnamed and as "derived", and the two do not disturb each other.
        c.RegisterInstance(fixedA)
            .RegisterCustom<IService>(() => { made++; return new ServiceB(); })
            .RegisterSingleton<ServiceB>()
            .RegisterType<ServiceC>()
            .RegisterInstance<ServiceA, ServiceB>(new ServiceB(), "derived");

        Assert.Same(fixedA, c.Resolve<ServiceA>());
        // A custom factory runs on each resolve, so the two calls here raise made to 2.
        Assert.NotSame(c.Resolve<IService>(), c.Resolve<IService>());
        Assert.Equal(2, made);
        Assert.Same(c.Resolve<ServiceB>(), c.Resolve<ServiceB>());
        Assert.NotSame(c.Resolve<ServiceC>(), c.Resolve<ServiceC>());
        Assert.IsType<ServiceB>(c.Resolve<ServiceA>("derived"));
        Assert.Same(fixedA, c.Resolve(typeof(ServiceA)));
        Assert.Empty(errors);
    }

    [Fact]
    public void Registering_a_key_again_replaces_its_provider_and_a_new_singleton_starts_empty()
    {
        var (c, _) = NewContainer();
        var first = new ServiceA();
        var second = new ServiceA();
        c.RegisterInstance(first).RegisterInstance(second);
        Assert.Same(second, c.Resolve<ServiceA>());

        c.RegisterSingleton<ServiceB>();
        var old = c.Resolve<ServiceB>();
        c.RegisterSingleton<ServiceB>();
        // The created object belongs to the registration, not to the key: registering again drops
        // it and the next resolve makes another.
        Assert.NotSame(old, c.Resolve<ServiceB>());
    }

    [Fact]
    public void Null_and_empty_names_are_different_registrations()
    {
        var (c, _) = NewContainer();
        var unnamed = new ServiceA();
        var empty = new ServiceA();
        c.RegisterInstance(unnamed).RegisterInstance(empty, "");
        Assert.Same(unnamed, c.Resolve<ServiceA>());
        Assert.Same(empty, c.Resolve<ServiceA>(""));
        // An unknown name does not fall back to the unnamed registration.
        Assert.Null(c.Resolve<ServiceA>("other"));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_missing_service_is_null_and_reported_unless_errors_are_ignored(bool ignore, int messages)
    {
        var (c, errors) = NewContainer();
        c.IgnoreResolveErrors = ignore;
        Assert.Null(c.Resolve<ServiceA>());
        Assert.Equal(messages, errors.Count);
        if (messages > 0)
            Assert.Equal("Cannot resolve dependency for type ServiceA", errors[0]);
    }

    [Fact]
    public void A_failing_provider_yields_null_with_its_message_and_is_not_passed_to_the_parent()
    {
        // The parent could supply a ServiceA, so the null result below proves that a failing
        // provider ends the search.
        var parent = new Container().RegisterInstance(new ServiceA());
        var (c, errors) = NewContainer();
        c.ParentContainer = parent;
        c.RegisterProvider(new ThrowingProvider());

        Assert.Null(c.Resolve<ServiceA>());
        var message = Assert.Single(errors);
        // The provider's exception message follows the standard text after a space; the name of
        // the provider's class comes in the lines after it.
        Assert.StartsWith("Cannot resolve dependency for type ServiceA not in the scene\n", message);
        Assert.Contains(nameof(ThrowingProvider), message);
    }

    [Fact]
    public void A_child_answers_missing_keys_from_its_parent_but_IsRegistred_asks_only_itself()
    {
        var (parent, parentErrors) = NewContainer();
        var fromParent = new ServiceA();
        parent.RegisterInstance(fromParent);
        var (child, childErrors) = NewContainer();
        child.ParentContainer = parent;
        child.RegisterInstance<IService>(new ServiceB());

        Assert.Same(fromParent, child.Resolve<ServiceA>());
        Assert.IsType<ServiceB>(child.Resolve<IService>());
        // Resolving through the parent did not copy the registration into the child.
        Assert.False(child.IsRegistred<ServiceA>());
        Assert.True(parent.IsRegistred<ServiceA>());
        Assert.True(child.IsRegistred<IService>());

        // A key found nowhere is reported by the container at the end of the chain.
        Assert.Null(child.Resolve<ServiceC>());
        Assert.Empty(childErrors);
        Assert.Single(parentErrors);
    }

    [Fact]
    public void A_singleton_provider_builds_up_with_the_resolving_container()
    {
        // No error handler is attached to either container, so the missing CycleB shows up solely
        // as a null field.
        var parent = new Container().RegisterSingleton<CycleA>();
        var child = new Container { ParentContainer = parent }.RegisterSingleton<CycleB>();

        // Resolved through the child, CycleA lives in the parent and is built up there, where CycleB is missing.
        Assert.Null(child.Resolve<CycleA>()!.B);
    }

    [Fact]
    public void A_singleton_cycle_receives_the_instance_being_built()
    {
        var (c, errors) = NewContainer();
        c.RegisterSingleton<CycleA>().RegisterSingleton<CycleB>();
        // The new CycleA is stored before its fields are filled. Building it up resolves CycleB,
        // whose own field asks for CycleA again and gets the stored instance; if storing came
        // last, the two would create each other without end.
        var a = c.Resolve<CycleA>()!;
        Assert.NotNull(a.B);
        Assert.Same(a, a.B!.A);
        Assert.Same(a.B, c.Resolve<CycleB>());
        Assert.Empty(errors);
    }

    [Fact]
    public void Unregister_removes_only_the_given_key()
    {
        var (c, _) = NewContainer();
        c.RegisterInstance(new ServiceA()).RegisterInstance(new ServiceA(), "x");
        Assert.True(c.Unregister<ServiceA>());
        // The second call finds nothing left to remove and says so with false, not an exception.
        Assert.False(c.Unregister<ServiceA>());
        Assert.Null(c.Resolve<ServiceA>());
        Assert.NotNull(c.Resolve<ServiceA>("x"));
        Assert.True(c.Unregister(typeof(ServiceA), "x"));
    }

    [Fact]
    public void Registration_with_inheritance_covers_base_classes_but_not_object()
    {
        var (c, _) = NewContainer();
        var instance = new ServiceC();
        // The walk up the base classes registers ServiceC, ServiceB and ServiceA under the same
        // name and stops before object. Implemented interfaces are not part of it, so IService
        // stays unknown.
        c.RegisterTypeProviderWithInheritance(typeof(ServiceC), new InstanceProviderNonGeneric(instance), "n");
        Assert.Same(instance, c.Resolve<ServiceC>("n"));
        Assert.Same(instance, c.Resolve<ServiceB>("n"));
        Assert.Same(instance, c.Resolve<ServiceA>("n"));
        Assert.False(c.IsRegistred<object>("n"));
        Assert.False(c.IsRegistred<IService>("n"));

        // An interface has no base class, so the walk must cope with a null base type and end
        // after IService itself.
        c.RegisterTypeProviderWithInheritance(typeof(IService), new InstanceProviderNonGeneric(instance));
        Assert.True(c.IsRegistred<IService>());
        Assert.False(c.IsRegistred<object>());
    }

    /// <summary>
    /// Supplies every type that the marked fields of Leaf and its bases ask for, so a field left
    /// null was not visited, rather than being unresolvable. The handler is attached after the
    /// registrations.
    /// </summary>
    private static Container FullContainer(List<string>? errors = null)
    {
        var c = new Container()
            .RegisterInstance(new ServiceA())
            .RegisterInstance(new ServiceB())
            .RegisterInstance(new ServiceC())
            .RegisterInstance("by name", "named")
            .RegisterInstance("no name");
        if (errors != null)
            c.OnErrorLog += errors.Add;
        return c;
    }

    [Fact]
    public void BuildUp_as_the_actual_class_fills_own_fields_and_inherited_protected_ones()
    {
        var c = FullContainer();
        var leaf = new Leaf();
        // The type argument is inferred as Leaf. Seen from there, the private fields of base
        // classes are out of reach, while inherited protected ones are filled.
        c.BuildUp(leaf);

        Assert.NotNull(leaf.LeafOwn);
        Assert.Null(leaf.Named); // private to Middle: not visited from Leaf
        Assert.NotNull(leaf.MiddleProtectedValue);
        Assert.NotNull(leaf.BaseProtectedValue);
        Assert.Null(leaf.BasePrivate);
        // The field is marked and a ServiceC is registered, yet it stays null: public fields are
        // not considered.
        Assert.Null(leaf.BasePublic);
        Assert.NotNull(leaf.Unmarked);
        Assert.Equal(new[] { "injected:True" }, leaf.Order);
    }

    [Fact]
    public void BuildUp_as_a_base_type_sees_only_that_types_fields()
    {
        var c = FullContainer();
        var leaf = new Leaf();
        // The type argument, not the object's class, decides which fields are visited: Middle's
        // private field is now filled and Leaf's is not.
        c.BuildUp<Middle>(leaf);

        Assert.Null(leaf.LeafOwn);
        Assert.Equal("by name", leaf.Named);
        Assert.NotNull(leaf.MiddleProtectedValue);
        Assert.NotNull(leaf.BaseProtectedValue);
        Assert.Null(leaf.BasePrivate);
        // Middle does not implement IDependent, but the callback still ran, so the check is made
        // on the object itself. It logs False because LeafOwn was skipped.
        Assert.Equal(new[] { "injected:False" }, leaf.Order);
    }

    [Fact]
    public void BuildUp_sets_an_unresolvable_field_to_null_and_reports_it()
    {
        var errors = new List<string>();
        var c = FullContainer(errors);
        var leaf = new Leaf();
        c.BuildUp(leaf);
        Assert.NotNull(leaf.LeafOwn);

        c.Unregister<ServiceC>();
        // Building up again overwrites the earlier value, so a service that has gone missing
        // clears the field instead of leaving the old object in it.
        c.BuildUp(leaf);
        Assert.Null(leaf.LeafOwn);
        // There is one message because LeafOwn is the one visited field of type ServiceC;
        // BasePublic has that type too but is public.
        Assert.Equal(new[] { "Cannot resolve dependency for type ServiceC" }, errors);
    }

    [Fact]
    public void An_exception_from_OnInjected_is_raised_then_rethrown()
    {
        var c = FullContainer();
        var seen = new List<Exception>();
        c.OnInjectedException += seen.Add;
        var leaf = new Leaf { FailOnInjected = () => true };

        var thrown = Assert.Throws<InvalidOperationException>(() => c.BuildUp(leaf));
        // The handler and the caller receive the same exception object, not a wrapper, and the
        // handler is called once.
        Assert.Same(thrown, Assert.Single(seen));
        // Fields filled before the callback failed are not rolled back.
        Assert.NotNull(leaf.LeafOwn);
    }

    [Fact]
    public void The_holder_creates_one_root_container_until_it_is_replaced()
    {
        // Reading the property creates the root container if there is none yet, so saved is the
        // object that the holder returns again below.
        var saved = ContainerHolder.Container;
        try
        {
            var first = ContainerHolder.Container;
            Assert.Same(first, ContainerHolder.Container);
            var replacement = new Container();
            ContainerHolder.Container = replacement;
            Assert.Same(replacement, ContainerHolder.Container);
        }
        finally
        {
            // Runs even when an assertion fails, so that other users of the static holder do not
            // end up with the replacement.
            ContainerHolder.Container = saved;
        }
    }
}
