/*
 * Ties the tracks and events of a set's clips to channels and receivers once, at construction, so
 * that playing needs no search by name. A layer's update calls Sample for the states that show,
 * which adds into the channels, and then EndLayer to close the layer; Apply is a separate pass
 * over the channels. Clips that drive the same thing share a channel, which is how their weighted
 * shares add up. Rebinds tells whether an existing rig can be used again instead of a new one.
 */
namespace Quillmarch.Engine.Animation;

/// <summary>The clips of a set, tied to the nodes and components under one animator.</summary>
internal sealed class Rig
{
    private readonly Animator animator;
    private readonly AnimationSet set;
    private readonly List<Channel> channels = [];
    /// <summary>
    /// Like events, indexed by a clip's place in set.Clips.Values, so Motion.Index has to follow
    /// that order.
    /// </summary>
    private readonly (Track Track, Channel Channel, Vector4 Axes, Vector4 Neutral)[][] tracks;
    private readonly (float Time, Component Receiver, MotionEvent.Binding Call)[][] events;

    // The nodes that the clips may drive, kept to be listed again when the rig is asked whether it still fits.
    private readonly List<Transform> nodes = [];

    public Rig(Animator animator, AnimationSet set)
    {
        (this.animator, this.set) = (animator, set);
        ListDescendants(animator.Transform, nodes);
        tracks = new (Track, Channel, Vector4, Vector4)[set.Clips.Count][];
        events = new (float, Component, MotionEvent.Binding)[set.Clips.Count][];
        // Working lists borrowed from the engine: each Bind call clears its list, so the result
        // must be copied out before the next clip.
        var (boundTracks, boundEvents) = (animator.Engine.Animation.BoundTracks, animator.Engine.Animation.BoundEvents);
        int index = 0;
        foreach (var clip in set.Clips.Values)
        {
            BindTracks(clip, boundTracks);
            BindEvents(clip, boundEvents);
            (tracks[index], events[index]) = (boundTracks.ToArray(), boundEvents.ToArray());
            index++;
        }
    }

    public void Sample(Motion motion, float progress, float weight)
    {
        foreach (var (track, channel, axes, neutral) in tracks[motion.Index])
        {
            var offset = new Vector4(track.At(progress)) - neutral;
            // Amount scales the offset but not the cover: at weight 1 and amount 0.5, a clip adds
            // half its offset and its full cover.
            channel.LayerOffset += offset * axes * (weight * motion.Amount);
            channel.LayerCover += axes * weight;
        }
    }

    public void EndLayer(bool additive)
    {
        foreach (var channel in channels)
            channel.EndLayer(additive);
    }

    public void Apply()
    {
        foreach (var channel in channels)
            channel.Apply();
    }

    /// <summary>Raises the events passed between two times, counted in clip lengths, in either direction.</summary>
    public void RaiseEvents(Motion motion, float from, float to, bool once)
    {
        foreach (var (time, receiver, call) in events[motion.Index])
        {
            // A looping clip passes an event when the ceiling changes: for time 0.25, a step from
            // 0.2 to 0.3 goes from 0 to 1. Playing forward, the start of a step counts and its end
            // does not, so two steps that meet on an event raise it once. A step across several
            // loops also raises it once.
            bool passed = once ? from <= time && time < to : MathF.Ceiling(from - time) != MathF.Ceiling(to - time);
            if (passed && receiver.Exists())
                call.Invoke(receiver);
        }
    }

    /// <summary>
    /// Whether binding the set afresh, now that the nodes are back at rest, would give this very rig, which is then put
    /// back as new. The receivers of events are the animator's own components, which a renewal keeps.
    /// </summary>
    public bool Rebinds(AnimationSet current)
    {
        if (current != set)
            return false;
        foreach (var channel in channels)
            if (!channel.IsAtRest())
                return false;

        // Nodes added, removed or moved since the last listing can change which one a target finds
        // first.
        ListDescendants(animator.Transform, nodes);
        int clip = 0;
        foreach (var motion in set.Clips.Values)
        {
            int bound = 0;
            var expected = tracks[clip++];
            // Walks targets and nodes in the order of BindTracks, with the same skips, so bindings
            // can be compared one by one. A change to either loop must be made in both.
            foreach (var (target, track) in motion.Targets)
            {
                foreach (var node in nodes)
                {
                    if (target.Node != "" && !target.Matches(node.Object.Name))
                        continue;
                    var component = target.Member is null ? null : ComponentFor(node, target.Member);
                    if (target.Member is null || component is not null)
                    {
                        // The length test comes first, since a new node or component can give more
                        // bindings than expected holds.
                        if (bound >= expected.Length || expected[bound].Track != track)
                            return false;
                        if (!expected[bound++].Channel.Binds(node, target.Kind, component, target.Member))
                            return false;
                    }
                    if (!target.Node.EndsWith('*'))
                        break;
                }
            }
            // Fewer bindings than before, as when a component has gone.
            if (bound != expected.Length)
                return false;
        }

        // Reached only when every clip matched, so a refused rig has no channel restarted.
        foreach (var channel in channels)
            channel.Restart();
        return true;
    }

    private static Component? ComponentFor(Transform node, AnimatedMember member)
    {
        // Derived types count too, and the first match wins: a second such component on the node
        // is not driven.
        foreach (var component in node.Object.Components)
            if (member.Component.IsInstanceOfType(component))
                return component;
        return null;
    }

    // Nearest first, and leaving out whatever has an animator of its own, such as an installed item.
    private static void ListDescendants(Transform root, List<Transform> nodes)
    {
        nodes.Clear();
        nodes.Add(root);
        // The list is its own queue, growing as it is read. A node with its own animator is listed
        // but its children are not added; the root is exempt.
        for (int i = 0; i < nodes.Count; i++)
            if (i == 0 || !nodes[i].Object.TryGet(out Animator? _))
                nodes.AddRange(nodes[i].Children);
    }

    private void BindTracks(Motion clip, List<(Track, Channel, Vector4, Vector4)> bound)
    {
        bound.Clear();
        foreach (var (target, track) in clip.Targets)
        {
            foreach (var node in nodes)
            {
                if (target.Node != "" && !target.Matches(node.Object.Name))
                    continue;
                // Null when the node lacks the component that the target needs; the track is then
                // left unbound there.
                if (ChannelFor(node, target) is { } channel)
                    bound.Add((track, channel, target.Axes, track.HasKeys ? channel.Neutral : Vector4.Zero));
                // Without a trailing star, only the first matching node is tried, even if it gave
                // no channel.
                if (!target.Node.EndsWith('*'))
                    break;
            }
        }
    }

    private Channel? ChannelFor(Transform node, TrackTarget target)
    {
        var member = target.Member;
        var component = member is null ? null : ComponentFor(node, member);
        if (member is not null && component is null)
            return null;

        foreach (var known in channels)
        {
            // Members are compared by Info, so targets holding separate member objects can still
            // share a channel.
            if (
                known.Node == node
                && known.Kind == target.Kind
                && known.Component == component
                && known.Member?.Info == member?.Info
            )
                return known;
        }

        channels.Add(new Channel(node, target.Kind, component, member));
        return channels[^1];
    }

    private void BindEvents(Motion clip, List<(float, Component, MotionEvent.Binding)> bound)
    {
        bound.Clear();
        // An event gets one entry for each component that accepts it, so it may call several.
        foreach (var motionEvent in clip.Events)
        foreach (var receiver in animator.Object.Components)
            if (motionEvent.TryBind(receiver, out var call))
                bound.Add((motionEvent.Time, receiver, call));
    }
}
