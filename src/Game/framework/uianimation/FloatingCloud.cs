/*
 * Keeps a static table of registered clouds, each with its own coin pool, and launches flights of
 * coins from it. The page manager calls Init, which records the world and registers the authored
 * cases and then the currencies. SpawnCurrency looks a cloud up by the hash of its name, lists a
 * new Animation as active and plays it. There each coin scatters, pauses in Gather, flies to a
 * copy of the target's rectangle and lands in Arrive, which gives it back. A flight ends with its
 * last arrival or with Stop, and Clear stops the flights before it releases the pools.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel;

/// <summary>
/// The flying-coins effect: coins burst out around a start rectangle and fly into a target rectangle, which
/// punches on every arrival. The first arrival of each flight runs that flight's action.
/// </summary>
public sealed class FloatingCloud : Component
{
    public Data[] floatingCloudCases = [];

    /// <summary>
    /// Keyed by the hash of the cloud's name, so callers can keep the int from GetHash and skip
    /// hashing on each spawn.
    /// </summary>
    private static Dictionary<int, Data> floatingCloudLink = new();
    private static List<Animation> activeClouds = new();
    /// <summary>
    /// Set by the latest Init; it also decides which component's destruction may clear the shared
    /// tables.
    /// </summary>
    private static World? world;

    public static IReadOnlyList<Animation> ActiveClouds => activeClouds;

    public static int GetHash(string name) => SaveNameHash.Hash(name);

    public static bool IsRegistered(string name) => floatingCloudLink.ContainsKey(GetHash(name));

    /// <summary>Registers the authored cases, then one cloud per wallet currency that asks for one.</summary>
    public void Init()
    {
        world = World;
        for (var i = 0; i < floatingCloudCases.Length; i++) RegisterCase(floatingCloudCases[i]);
        // Only currencies present at this moment get a cloud, so the currency list has to be
        // filled before Init.
        var currencies = CurrencyController.Currencies;
        for (var i = 0; i < currencies.Length; i++)
        {
            var currency = currencies[i];
            if (!currency.floatingCloud.addToCloud) continue;
            var name = currency.currencyType.ToString();
            // The look is chosen in order: the currency's own template, then one found by name,
            // then a coin made from its icon at size 100.
            var special = currency.floatingCloud.specialTemplate ?? World.Templates.Find(currency.floatingCloud.specialTemplateName);
            var settings = special is not null
                ? new FloatingCloudSettings(name, special)
                : new FloatingCloudSettings(name, currency.icon, 100f);
            settings.SetRadius(FloatingCloudSettings.DEFAULT_RADIUS).SetAudio(currency.floatingCloud.appearAudioClip, currency.floatingCloud.collectAudioClip);
            RegisterCloud(settings);
        }
    }

    public static void RegisterCloud(FloatingCloudSettings settings)
    {
        RegisterCase(new Data
        {
            name = settings.name,
            template = settings.template,
            appearAudioClip = settings.appearAudioClip,
            collectAudioClip = settings.collectAudioClip,
            cloudRadius = settings.cloudRadius,
        });
    }

    private static void RegisterCase(Data data)
    {
        // A cloud registered before Init borrows the tween system's world; with neither world
        // available the case is dropped without a log entry.
        var w = world ?? Tween.instance?.World;
        if (w is null) return;
        var hash = GetHash(data.name);
        // The first registration of a name wins. Init registers authored cases first, so an
        // authored case named like a currency keeps its place and the currency's cloud is refused.
        if (floatingCloudLink.ContainsKey(hash))
        {
            w.Log.Error("Cloud " + data.name + " already registered!");
            return;
        }
        data.Init(w);
        floatingCloudLink.Add(hash, data);
    }

    public static Animation? SpawnCurrency(string name, RectTransform start, RectTransform target, int elementsAmount, string? text = null, Action? onCurrencyHittedTarget = null) =>
        SpawnCurrency(GetHash(name), start, target, elementsAmount, text, onCurrencyHittedTarget);

    /// <summary>Flies <paramref name="elementsAmount"/> coins from <paramref name="start"/> to <paramref name="target"/>; the text is not shown.</summary>
    public static Animation? SpawnCurrency(int hash, RectTransform start, RectTransform target, int elementsAmount, string? text = null, Action? onCurrencyHittedTarget = null)
    {
        _ = text;
        if (!floatingCloudLink.TryGetValue(hash, out var data))
        {
            (world ?? start.World).Log.Error($"Cloud with hash {hash} isn't registered!");
            return null;
        }
        var animation = new Animation(data, start, target, elementsAmount, onCurrencyHittedTarget);
        // Listed before Play, because a flight with nothing to fly finishes inside Play and
        // removes itself from this list.
        activeClouds.Add(animation);
        animation.Play();
        return animation;
    }

    /// <summary>Stops every running flight and releases the pools.</summary>
    public static void Clear()
    {
        // Runs backwards because Stop takes the flight out of this list; the lower indexes stay
        // valid.
        for (var i = activeClouds.Count - 1; i >= 0; i--) activeClouds[i].Stop();
        activeClouds.Clear();
        // Comes after the flights have stopped, so their coins go back to containers of pools that
        // still exist.
        foreach (var data in floatingCloudLink.Values) data.Release();
        floatingCloudLink.Clear();
    }

    protected override void OnDestroyed()
    {
        // If another world's Init has run since, the tables belong to that world and must survive
        // this component's destruction.
        if (world == World) Clear();
    }

    public static void UnloadStatic()
    {
        activeClouds = new List<Animation>();
        floatingCloudLink = new Dictionary<int, Data>();
        world = null;
    }

    /// <summary>One registered cloud: the coin template, its sounds, its scatter radius and its pool.</summary>
    public sealed class Data
    {
        public string name = "";
        public Template? template;
        public string? appearAudioClip;
        public string? collectAudioClip;
        public float cloudRadius = FloatingCloudSettings.DEFAULT_RADIUS;
        public Pool? pool;

        public Pool? Pool => pool;

        public void Init(World w)
        {
            var poolName = "FloatingCloud_" + name;
            // PoolManager keeps pools by name apart from this table, so a pool may still hold the
            // name. For a cloud called "Coin" the pool "FloatingCloud_Coin" is destroyed before
            // the new one is made.
            if (PoolManager.HasPool(poolName)) PoolManager.DestroyPool(PoolManager.GetPoolByName(poolName));
            pool = new Pool(w, template, poolName) { capSize = false };
        }

        public void Release()
        {
            if (pool is null) return;
            PoolManager.DestroyPool(pool);
            pool = null;
        }
    }

    /// <summary>One flight of coins.</summary>
    public sealed class Animation
    {
        private const float SCATTER_MIN = 0.6f;
        private const float SCATTER_MAX = 0.8f;

        private readonly Data floatingCloudData;
        private readonly RectTransform rectTransform;
        private readonly RectTransform targetTransform;
        private readonly int elementsAmount;
        private readonly List<SceneObject> elementsList = new();
        private readonly Action? onCurrencyHittedTarget;
        private readonly TweenCaseCollection tweenCaseCollection = new();
        private SceneObject? fakeTargetTransform;
        /// <summary>
        /// Kept out of tweenCaseCollection, so Stop does not kill it and the last punch can play on
        /// after the flight has ended.
        /// </summary>
        private TweenCase? punchCase;
        private int arrived;
        private bool hitInvoked;
        private bool finished;

        public Animation(Data data, RectTransform start, RectTransform target, int elementsAmount, Action? onCurrencyHittedTarget)
        {
            floatingCloudData = data;
            rectTransform = start;
            targetTransform = target;
            this.elementsAmount = elementsAmount;
            this.onCurrencyHittedTarget = onCurrencyHittedTarget;
        }

        public int ElementsAmount => elementsAmount;

        public int ArrivedCount => arrived;

        public bool IsFinished => finished;

        public IReadOnlyList<SceneObject> Elements => elementsList;

        public SceneObject? FakeTarget => fakeTargetTransform;

        /// <summary>
        /// Copies the target's rectangle once, then starts every coin at the start's screen
        /// position. The coins fly to the place the target has now; a target that moves later is
        /// not followed.
        /// </summary>
        public void Play()
        {
            var w = targetTransform.World;
            fakeTargetTransform = new SceneObject(w, "Fake Target", targetTransform.SceneObject.Parent?.Transform);
            var fake = fakeTargetTransform.AddComponent<RectTransform>();
            fake.SetAnchors(targetTransform.AnchorMin, targetTransform.AnchorMax, targetTransform.Pivot);
            fake.AnchoredPosition = targetTransform.AnchoredPosition;
            fake.SizeDelta = targetTransform.SizeDelta;
            fakeTargetTransform.Transform.LocalScale = targetTransform.Transform.LocalScale;
            fakeTargetTransform.Transform.LocalRotation = targetTransform.Transform.LocalRotation;

            UISound.Play(floatingCloudData.appearAudioClip);
            if (elementsAmount <= 0 || floatingCloudData.pool is null)
            {
                // Nothing can fly: the action still runs, so a reward waiting on it is never lost.
                RunHitAction();
                Finish();
                return;
            }

            var startScreen = rectTransform.ScreenPosition;
            for (var i = 0; i < elementsAmount; i++)
            {
                var element = floatingCloudData.pool.GetPooledObject();
                // A coin the pool can't supply is skipped. Arrive counts against elementsList, not
                // elementsAmount, so the flight can still finish.
                if (element is null) continue;
                element.Transform.SetParent(fakeTargetTransform.Transform, false);
                // Gather shrinks a coin to 0.3 and ReturnElement leaves it so; a reused coin needs
                // its rotation and scale reset.
                element.Transform.LocalRotation = Quaternion.Identity;
                element.Transform.LocalScale = Vector3.One;
                var rect = element.GetComponent<RectTransform>() ?? element.AddComponent<RectTransform>();
                // Centred anchors and pivot make the anchored position zero the middle of the
                // copied target, which is where Gather sends the coin. They are set before the
                // screen position, since the anchored position depends on them.
                rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f));
                rect.AnchoredPosition = Vector2.Zero;
                rect.SetScreenPosition(startScreen);
                var image = element.GetComponent<Image>();
                if (image is not null)
                {
                    image.Color = image.Color with { A = 1f };
                    tweenCaseCollection.AddTween(image.DOFade(1f, 0.2f));
                }
                elementsList.Add(element);

                var offset = RandomInCircle(w.Random) * floatingCloudData.cloudRadius;
                // A separate time for each coin spreads the arrivals: 0.6 to 0.8 of scatter, 0.1
                // of waiting and 0.5 of flight land it after about 1.2 to 1.4.
                var scatterTime = w.Random.Range(SCATTER_MIN, SCATTER_MAX);
                var scatter = rect.DOAnchoredPosition(rect.AnchoredPosition + offset, scatterTime, unscaledTime: true).SetEasing(Ease.Type.CubicOut);
                tweenCaseCollection.AddTween(scatter);
                scatter.OnComplete(() => Gather(element, rect));
            }
            if (elementsList.Count == 0)
            {
                RunHitAction();
                Finish();
            }
        }

        private void Gather(SceneObject element, RectTransform rect)
        {
            // A finished flight has already given its coins back, so a late callback must not move
            // them.
            if (finished) return;
            var wait = Tween.DelayedCall(0.1f, () =>
            {
                if (finished) return;
                // Shrinking and moving both last 0.5, so the coin reaches its smallest size as it
                // lands.
                tweenCaseCollection.AddTween(element.Transform.DOScale(0.3f, 0.5f, unscaledTime: true).SetEasing(Ease.Type.ExpoIn));
                var move = rect.DOAnchoredPosition(Vector2.Zero, 0.5f, unscaledTime: true).SetEasing(Ease.Type.SineIn);
                tweenCaseCollection.AddTween(move);
                move.OnComplete(() => Arrive(element));
            }, unscaledTime: true);
            if (wait is not null) tweenCaseCollection.AddTween(wait);
        }

        private void Arrive(SceneObject element)
        {
            if (finished) return;
            RunHitAction();
            // A punch whose State has reached 0.8 gives way to a new one; an earlier one is left
            // to run. Of two coins landing together, the second therefore brings a sound but no
            // punch of its own.
            if (punchCase.ExistsAndActive() && punchCase!.State >= 0.8f) punchCase.Kill();
            // Uses the count before this coin is added: the last argument is 0.9 for the first
            // coin and 1.0 for the eleventh.
            UISound.Play(floatingCloudData.collectAudioClip, 1f, 0.9f + 0.01f * arrived);
            arrived++;
            // With the target destroyed only the punch is left out; the coin is still returned and
            // counted.
            if (!punchCase.ExistsAndActive() && !targetTransform.SceneObject.IsDestroyed)
            {
                // A punch killed midway may leave the target enlarged, so the next one starts from
                // a known scale.
                targetTransform.Transform.LocalScale = Vector3.One;
                punchCase = targetTransform.Transform.DOPushScale(1.2f, 1f, 0.15f, 0.1f, unscaledTime: true);
            }
            ReturnElement(element);
            if (arrived >= elementsList.Count) Finish();
        }

        private void RunHitAction()
        {
            if (hitInvoked) return;
            // Set before the call, so an action that itself stops this flight does not run a
            // second time. An exception from it is logged and the flight goes on.
            hitInvoked = true;
            try { onCurrencyHittedTarget?.Invoke(); }
            catch (Exception e) { targetTransform.World.Log.Exception(e); }
        }

        private void ReturnElement(SceneObject element)
        {
            if (element.IsDestroyed) return;
            element.Transform.SetParent(floatingCloudData.pool?.ObjectsContainer ?? PoolManager.DefaultContainer, false);
            element.SetActive(false);
        }

        /// <summary>
        /// The common end of an empty flight, a last arrival and Stop; the flag makes repeated
        /// calls do nothing.
        /// </summary>
        private void Finish()
        {
            if (finished) return;
            finished = true;
            activeClouds.Remove(this);
            if (fakeTargetTransform is { IsDestroyed: false }) fakeTargetTransform.Destroy();
        }

        /// <summary>Stops the flight where it is and gives its coins back; an action still waiting for the first coin runs now, so what it pays is never lost.</summary>
        public void Stop()
        {
            if (finished) return;
            RunHitAction();
            // The tweens end before the coins are returned, so none goes on moving a coin that has
            // been given back.
            tweenCaseCollection.Kill();
            for (var i = 0; i < elementsList.Count; i++) ReturnElement(elementsList[i]);
            Finish();
        }

        private static Vector2 RandomInCircle(RandomSource random)
        {
            var angle = random.Range(0f, MathF.Tau);
            // The square root spreads points evenly over the disc, where a plain random radius
            // would crowd the centre. A Value of 0.25 gives 0.5, which a cloud radius of 200 turns
            // into an offset of 100.
            var r = MathF.Sqrt(random.Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }
}
