using Client.Battle.Model;

namespace Client.ScriptHost;

/// <summary>Script records built on the named property bag; the bag's constructor runs, so program code sees a full bag.</summary>
public sealed class PropertyMgrAdapter : SelfPeerAdaptor<PropertyMgr>;
