/*
 * Carries messages and pointer events to the script object in instance by method name, along three
 * paths. Engine and toolkit messages arrive at private methods such as OnClick, which go through
 * Forward or ForwardExcept with a cache per message. Pointer events arrive at forwarder components
 * added by AddPointerForwarders, whose handlers call PointerUp and the methods beside it.
 * SendMessage and InvokeFunc serve sends by name and look the method up on each call. Calls that
 * pass one argument meet in CallWithOne, which reuses the array param_1. ResetMessageCaches resets
 * the lookups and detaches the handlers.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Input;
using Engine.Transforms;
using Engine.Ui;

namespace Client.ScriptHost;

// Messages forwarded to the script by name, pointer forwarders, and delivery by name from the script's own sends.
public sealed partial class HotBehaviourAdapter
{
    /// <summary>
    /// Each of these names serves twice: the matching private method below looks up the script's
    /// method with it, and SendMessage uses it to recognise a message it must leave alone.
    /// </summary>
    public const string OnScrollBarChangeValueMessage = "OnScrollBarChangeValue";
    public const string OnPlayAudioMessage = "OnPlayAudio";
    public const string OnStopAudioMessage = "OnStopAudio";
    public const string OnOpenSoundEffectMessage = "OnOpenSoundEffect";
    public const string OnCloseSoundEffectMessage = "OnCloseSoundEffect";

    // The toolkit's input messages and the own messages: the engine's delivery reaches this component's
    // forwarding of them, so the static SendMessage must not deliver them a second time.
    private static HashSet<string>? messageFuncSets;

    /// <summary>
    /// These seven caches belong to the pointer events. AddForwarder fills them while looking for a
    /// matching script method, and the pointer operations use them again on each event. Like the
    /// other caches they are runtime state and kept out of serialization.
    /// </summary>
    [NonSerialized]
    private HotMethodCache mUpObject;
    [NonSerialized]
    private HotMethodCache mDownObject;
    [NonSerialized]
    private HotMethodCache mClickObject;
    [NonSerialized]
    private HotMethodCache mBeginDragObject;
    [NonSerialized]
    private HotMethodCache mDragObject;
    [NonSerialized]
    private HotMethodCache mEndDragObject;
    [NonSerialized]
    private HotMethodCache mOnDropObject;

    [NonSerialized]
    private HotMethodCache appFocus;
    [NonSerialized]
    private HotMethodCache appPause;
    [NonSerialized]
    private HotMethodCache appQuit;
    [NonSerialized]
    private HotMethodCache click;
    [NonSerialized]
    private HotMethodCache doubleClick;
    [NonSerialized]
    private HotMethodCache dragStart;
    [NonSerialized]
    private HotMethodCache dragEnd;
    [NonSerialized]
    private HotMethodCache press;
    [NonSerialized]
    private HotMethodCache select;
    [NonSerialized]
    private HotMethodCache hover;
    [NonSerialized]
    private HotMethodCache tooltip;
    /// <summary>
    /// This cache is separate from mDragObject, because a script may have one OnDrag for the
    /// movement delta and another for the pointer event; drop and mOnDropObject are split in the
    /// same way.
    /// </summary>
    [NonSerialized]
    private HotMethodCache drag;
    [NonSerialized]
    private HotMethodCache scroll;
    [NonSerialized]
    private HotMethodCache key;
    [NonSerialized]
    private HotMethodCache drop;
    [NonSerialized]
    private HotMethodCache dragOver;
    [NonSerialized]
    private HotMethodCache dragOut;
    [NonSerialized]
    private HotMethodCache scrollBarChangeValue;
    [NonSerialized]
    private HotMethodCache playAudio;
    [NonSerialized]
    private HotMethodCache stopAudio;
    [NonSerialized]
    private HotMethodCache openSoundEffect;
    [NonSerialized]
    private HotMethodCache closeSoundEffect;

    /// <summary>
    /// Delivers a message by name to every hosted behaviour of that object (not its children), in component order.
    /// The toolkit's input messages and the own messages are left to the engine's delivery.
    /// </summary>
    public static void SendMessage(Transform? transform, string name, object? value)
    {
        if (transform == null || EngineObject.IsNone(transform.SceneObject))
        {
            return;
        }

        // Built on the first send and then shared by all behaviours. A toolkit message newly
        // forwarded by this class must be added here too, or a send could reach the script twice.
        // Matching is ordinal, so a name in different case is not held back.
        messageFuncSets ??= new HashSet<string>(StringComparer.Ordinal)
        {
            MessageNames.OnClick, MessageNames.OnDoubleClick, MessageNames.OnDragStart, MessageNames.OnDragEnd,
            MessageNames.OnPress, MessageNames.OnSelect, MessageNames.OnHover, MessageNames.OnTooltip,
            MessageNames.OnDrag, MessageNames.OnScroll, MessageNames.OnKey, MessageNames.OnDrop,
            MessageNames.OnDragOver, MessageNames.OnDragOut,
            OnScrollBarChangeValueMessage, OnPlayAudioMessage, OnStopAudioMessage, OnOpenSoundEffectMessage, OnCloseSoundEffectMessage,
        };
        if (messageFuncSets.Contains(name))
        {
            return;
        }

        foreach (var behaviour in transform.SceneObject.GetComponents<HotBehaviourAdapter>())
        {
            behaviour.InvokeFunc(name, value);
        }
    }

    /// <summary>
    /// Calls the script method of that name, looked up on every call: with a value, the one-parameter method
    /// (else the first one the type declares, without arguments); without, the parameterless one (else the
    /// one-parameter method with none). Nothing happens when there is no such method.
    /// </summary>
    public void InvokeFunc(string name, object? value)
    {
        if (instance == null)
        {
            return;
        }

        var type = instance.GetType();
        // A null value counts as no value. For a method Refresh, sending 5 looks for a
        // one-parameter Refresh first, then for any declared Refresh, called without arguments;
        // sending null looks for the parameterless Refresh first and then for the one-parameter
        // one, which receives null.
        if (value != null)
        {
            var one = HotMethods.Find(type, name, 1);
            if (one != null)
            {
                CallWithOne(one, value);
                return;
            }

            var declared = HotMethods.FindDeclared(type, name);
            if (declared != null)
            {
                HotMethods.Call(declared, instance, null);
            }

            return;
        }

        var none = HotMethods.Find(type, name, 0);
        if (none != null)
        {
            HotMethods.Call(none, instance, null);
            return;
        }

        var withOne = HotMethods.Find(type, name, 1);
        if (withOne != null)
        {
            CallWithOne(withOne, null);
        }
    }

    // Pointer operations, called by the forwarders.
    internal void PointerUp(PointerEvent eventData) => CallWithOne(mUpObject.Get(instance!, MessageNames.OnPointerUp, 1), eventData);

    /// <summary>
    /// The pointer operations need a live script object, because instance is used for the lookup
    /// before CallWithOne checks it. They are reached through handlers set in AddForwarder, which
    /// itself requires instance.
    /// </summary>
    internal void PointerDown(PointerEvent eventData) => CallWithOne(mDownObject.Get(instance!, MessageNames.OnPointerDown, 1), eventData);

    internal void PointerClick(PointerEvent eventData) => CallWithOne(mClickObject.Get(instance!, MessageNames.OnPointerClick, 1), eventData);

    internal void BeginDrag(PointerEvent eventData) => CallWithOne(mBeginDragObject.Get(instance!, MessageNames.OnBeginDrag, 1), eventData);

    internal void Drag(PointerEvent eventData) => CallWithOne(mDragObject.Get(instance!, MessageNames.OnDrag, 1), eventData);

    internal void EndDrag(PointerEvent eventData) => CallWithOne(mEndDragObject.Get(instance!, MessageNames.OnEndDrag, 1), eventData);

    internal void Drop(PointerEvent eventData) => CallWithOne(mOnDropObject.Get(instance!, MessageNames.OnDrop, 1), eventData);

    // Messages the engine and the UI toolkit deliver by name.
    private void OnAppFocus(bool focused) => Forward(ref appFocus, MessageNames.OnAppFocus, focused);

    private void OnAppPause(bool paused) => Forward(ref appPause, MessageNames.OnAppPause, paused);

    private void OnAppQuit() => Forward(ref appQuit, MessageNames.OnAppQuit);

    /// <summary>
    /// Delivery by name means these private methods have no visible caller; renaming one, or
    /// changing its parameter, would cut the message off from the script.
    /// </summary>
    private void OnClick() => Forward(ref click, MessageNames.OnClick);

    private void OnDoubleClick() => Forward(ref doubleClick, MessageNames.OnDoubleClick);

    private void OnDragStart() => Forward(ref dragStart, MessageNames.OnDragStart);

    private void OnDragEnd() => Forward(ref dragEnd, MessageNames.OnDragEnd);

    private void OnPress(bool pressed) => Forward(ref press, MessageNames.OnPress, pressed);

    private void OnSelect(bool selected) => Forward(ref select, MessageNames.OnSelect, selected);

    private void OnHover(bool over) => Forward(ref hover, MessageNames.OnHover, over);

    private void OnTooltip(bool show) => Forward(ref tooltip, MessageNames.OnTooltip, show);

    // The event system's drag and drop share these names; their pointer-event overloads are not these messages.
    private void OnDrag(Vector2 delta) => ForwardExcept(ref drag, MessageNames.OnDrag, delta, typeof(PointerEvent));

    private void OnScroll(float amount) => Forward(ref scroll, MessageNames.OnScroll, amount);

    private void OnKey(Key keyCode) => Forward(ref key, MessageNames.OnKey, keyCode);

    private void OnDrop(SceneObject dragged) => ForwardExcept(ref drop, MessageNames.OnDrop, dragged, typeof(PointerEvent));

    private void OnDragOver(SceneObject dragged) => Forward(ref dragOver, MessageNames.OnDragOver, dragged);

    private void OnDragOut(SceneObject dragged) => Forward(ref dragOut, MessageNames.OnDragOut, dragged);

    private void OnScrollBarChangeValue() => Forward(ref scrollBarChangeValue, OnScrollBarChangeValueMessage);

    private void OnPlayAudio() => Forward(ref playAudio, OnPlayAudioMessage);

    private void OnStopAudio() => Forward(ref stopAudio, OnStopAudioMessage);

    private void OnOpenSoundEffect() => Forward(ref openSoundEffect, OnOpenSoundEffectMessage);

    private void OnCloseSoundEffect() => Forward(ref closeSoundEffect, OnCloseSoundEffectMessage);

    /// <summary>
    /// The cache is passed by reference so that the lookup is kept in the behaviour's own field.
    /// Before a script object exists, or when it has no such method, the message is dropped
    /// silently.
    /// </summary>
    private void Forward(ref HotMethodCache cache, string name)
    {
        if (instance != null && cache.Get(instance, name, 0) is { } method)
        {
            HotMethods.Call(method, instance, null);
        }
    }

    private void Forward(ref HotMethodCache cache, string name, object? value)
    {
        if (instance != null)
        {
            CallWithOne(cache.Get(instance, name, 1), value);
        }
    }

    /// <summary>
    /// Works like Forward but tells the lookup to pass over methods whose parameter is the excluded
    /// type. For OnDrag(Vector2) that keeps a script's OnDrag(PointerEvent) from being picked and
    /// called with a delta it cannot take; that overload is served by the DragEvent forwarder.
    /// </summary>
    private void ForwardExcept(ref HotMethodCache cache, string name, object? value, Type excluded)
    {
        if (instance != null)
        {
            CallWithOne(cache.Get(instance, name, 1, null, excluded), value);
        }
    }

    /// <summary>
    /// A null method is the normal result of a failed lookup, so callers pass it on unchecked and
    /// nothing happens.
    /// </summary>
    private void CallWithOne(MethodInfo? method, object? value)
    {
        if (method == null || instance == null)
        {
            return;
        }

        // One array is reused to avoid an allocation per message. The finally block empties it
        // even when the script throws, so the behaviour does not keep the last argument alive.
        param_1[0] = value;
        try
        {
            HotMethods.Call(method, instance, param_1);
        }
        finally
        {
            param_1[0] = null;
        }
    }

    /// <summary>
    /// Adds a forwarder only for the pointer events the script handles, so instance must be set
    /// first. The list is replaced at the start; a second call would lose track of forwarders added
    /// earlier, and they could no longer be disabled or destroyed from here.
    /// </summary>
    private void AddPointerForwarders()
    {
        iPointerEventList = [];
        AddForwarder<PointerUpEvent>(ref mUpObject, MessageNames.OnPointerUp, PointerUp);
        AddForwarder<PointerDownEvent>(ref mDownObject, MessageNames.OnPointerDown, PointerDown);
        AddForwarder<PointerClickEvent>(ref mClickObject, MessageNames.OnPointerClick, PointerClick);
        AddForwarder<BeginDragEvent>(ref mBeginDragObject, MessageNames.OnBeginDrag, BeginDrag);
        AddForwarder<DragEvent>(ref mDragObject, MessageNames.OnDrag, Drag);
        AddForwarder<EndDragEvent>(ref mEndDragObject, MessageNames.OnEndDrag, EndDrag);
        AddForwarder<DropEvent>(ref mOnDropObject, MessageNames.OnDrop, Drop);
    }

    private void AddForwarder<TForwarder>(ref HotMethodCache cache, string name, Action<PointerEvent> operation)
        where TForwarder : Component, IEventHandler
    {
        // The lookup names PointerEvent as the parameter type, yet the method found may still take
        // something else, which is why the type is checked again below.
        var method = cache.Get(instance!, name, 1, typeof(PointerEvent), null);
        if (method == null)
        {
            return;
        }

        if (method.GetParameters()[0].ParameterType != typeof(PointerEvent))
        {
            // Same name, another parameter: the toolkit message of that name still reaches it; no forwarder.
            cache.Drop();
            return;
        }

        // The component ignores events until its handler is set. Listing it puts it under the
        // enabling, destroying and detaching done by the methods below.
        var forwarder = SceneObject.AddComponent<TForwarder>();
        forwarder.handler = operation;
        iPointerEventList!.Add(forwarder);
    }

    /// <summary>
    /// Switches the forwarders on or off together; a null list means none were ever set up.
    /// </summary>
    private void SetForwardersEnabled(bool enabled)
    {
        if (iPointerEventList == null)
        {
            return;
        }

        foreach (var forwarder in iPointerEventList)
        {
            // A forwarder can be destroyed separately from this behaviour, so entries that no
            // longer exist are skipped.
            if (forwarder is Component component && !EngineObject.IsNone(component))
            {
                component.Enabled = enabled;
            }
        }
    }

    /// <summary>
    /// The destroyed entries stay in the list, so later passes over it depend on their own IsNone
    /// check.
    /// </summary>
    private void DestroyForwarders()
    {
        if (iPointerEventList == null)
        {
            return;
        }

        foreach (var forwarder in iPointerEventList)
        {
            if (forwarder is Component component && !EngineObject.IsNone(component))
            {
                Destroy(component);
            }
        }
    }

    /// <summary>
    /// Every cache field of this class part has to be listed here; one left out would keep a lookup
    /// made for the previous script object. Add a line whenever a message is added.
    /// </summary>
    private void ResetMessageCaches()
    {
        mUpObject.Reset();
        mDownObject.Reset();
        mClickObject.Reset();
        mBeginDragObject.Reset();
        mDragObject.Reset();
        mEndDragObject.Reset();
        mOnDropObject.Reset();
        appFocus.Reset();
        appPause.Reset();
        appQuit.Reset();
        click.Reset();
        doubleClick.Reset();
        dragStart.Reset();
        dragEnd.Reset();
        press.Reset();
        select.Reset();
        hover.Reset();
        tooltip.Reset();
        drag.Reset();
        scroll.Reset();
        key.Reset();
        drop.Reset();
        dragOver.Reset();
        dragOut.Reset();
        scrollBarChangeValue.Reset();
        playAudio.Reset();
        stopAudio.Reset();
        openSoundEffect.Reset();
        closeSoundEffect.Reset();
        // Without a handler a forwarder ignores its events, so none that remains on the object can
        // call into this behaviour any more. The components themselves are left in place;
        // DestroyForwarders removes them.
        if (iPointerEventList != null)
        {
            foreach (var forwarder in iPointerEventList)
            {
                forwarder.handler = null;
            }
        }
    }
}
