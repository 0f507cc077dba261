using System.Numerics;
using Brambleway.Engine.Logging;
using Brambleway.Engine.Rendering;

namespace Olvane.BRGKit;

/// <summary>
/// The registry of named instance groups, each a <see cref="BRGContainer"/> for one mesh and material.
/// The game calls <see cref="Init"/> once, <see cref="CreateBatchGroup"/> per group, then each frame
/// its instance changes followed by one <see cref="Update"/>, and <see cref="OnDestroy"/> when
/// instanced drawing ends. Instance ids are unique within one group only. Main thread only.
/// </summary>
public sealed class BRGSystem
{
    private static BRGSystem? m_Inst;

    // Groups in the order they were created; entries are never removed.
    private OrderedDictionary<string, BRGContainer>? m_BatchContainers;

    private BRGSystem()
    {
    }

    public static BRGSystem Instance => m_Inst ??= new BRGSystem();

    /// <summary>Creates the empty group table. Later calls are ignored with a warning, so no group is lost.</summary>
    public void Init()
    {
        if (m_BatchContainers is not null)
        {
            Log.Warning("BRGSystem Warning : Init ignored, already initialised");
            return;
        }
        m_BatchContainers = new OrderedDictionary<string, BRGContainer>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Creates a group for <paramref name="mesh"/> and <paramref name="mat"/> under <paramref name="groupName"/>,
    /// unless the name is taken (the existing group stays as it is). A group whose set-up fails (see
    /// <see cref="BRGContainer.Init"/>) is not entered, so the name stays free.
    /// </summary>
    public void CreateBatchGroup(string groupName, Mesh? mesh, Material? mat, int maxInstanceCount, bool castShadows)
    {
        ArgumentNullException.ThrowIfNull(groupName);
        if (!TryGetTable(out OrderedDictionary<string, BRGContainer> table) || table.ContainsKey(groupName))
            return;
        var container = new BRGContainer();
        if (container.Init(mesh, mat, maxInstanceCount, castShadows))
            table.Add(groupName, container);
    }

    /// <summary>The new instance's id within its group, or -1 for an unknown group or one that refuses it.</summary>
    public int AddAgent(string groupName, Vector3 position, Vector3 forward, Vector3 scale) =>
        TryGetGroup(groupName, out BRGContainer? group) ? group.AddAgent(position, forward, scale) : -1;

    public void RemoveAgent(string groupName, int agentId)
    {
        if (TryGetGroup(groupName, out BRGContainer? group))
            group.RemoveAgent(agentId);
    }

    public void SetAgentTransform(string groupName, int agentId, Vector3 postion, Vector3 forward, Vector3 scale)
    {
        if (TryGetGroup(groupName, out BRGContainer? group))
            group.SetAgentTransform(agentId, postion, forward, scale);
    }

    /// <summary>Packs and uploads every group, in creation order; returns once all are uploaded.</summary>
    public void Update()
    {
        if (!TryGetTable(out OrderedDictionary<string, BRGContainer> table))
            return;
        foreach (BRGContainer group in table.Values)
            group.Update();
    }

    /// <summary>Shuts every group down, in creation order; the names stay taken.</summary>
    public void OnDestroy()
    {
        if (!TryGetTable(out OrderedDictionary<string, BRGContainer> table))
            return;
        foreach (BRGContainer group in table.Values)
            group.Shutdown();
    }

    /// <summary>Tests only: releases the groups of the instance quietly and forgets it.</summary>
    internal static void ResetForTests()
    {
        if (m_Inst?.m_BatchContainers is { } table)
        {
            foreach (BRGContainer group in table.Values)
            {
                if (group.IsInitialized)
                    group.Shutdown();
            }
        }
        m_Inst = null;
    }

    internal bool TryGetGroup(string groupName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out BRGContainer? group)
    {
        ArgumentNullException.ThrowIfNull(groupName);
        group = null;
        return TryGetTable(out OrderedDictionary<string, BRGContainer> table) && table.TryGetValue(groupName, out group);
    }

    private bool TryGetTable(out OrderedDictionary<string, BRGContainer> table)
    {
        table = m_BatchContainers!;
        if (table is not null)
            return true;
        Log.Error("BRGSystem Error : not init");
        return false;
    }
}
