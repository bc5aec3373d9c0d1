namespace Encore.Engine.Physics;

// What a behaviour implements to hear of the contacts of the colliders on its node. Each is called on the
// fixed step, with the other collider; a trigger reports to both nodes, and solid colliders report collisions
// to the nodes that have a collision handler. A handler that throws is logged and the others still run.

/// <summary>Another collider began to touch a trigger on this node, or this node's collider touched a trigger.</summary>
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }

/// <summary>A trigger contact that began on an earlier step still holds.</summary>
public interface ITriggerStayHandler { void OnTriggerStay(Collider other); }

/// <summary>A trigger contact ended: the colliders parted, or one was disabled, deactivated or destroyed.</summary>
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }

/// <summary>A solid collider began to touch a solid collider on this node.</summary>
public interface ICollisionEnterHandler { void OnCollisionEnter(Collider other); }

/// <summary>Two solid colliders touch on this step (the first step of a contact included).</summary>
public interface ICollisionStayHandler { void OnCollisionStay(Collider other); }

/// <summary>Two solid colliders that touched on the last step no longer do.</summary>
public interface ICollisionExitHandler { void OnCollisionExit(Collider other); }
