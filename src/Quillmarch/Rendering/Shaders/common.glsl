// Put in front of every shader. Colours are as displayed unless a name says light.

#ifdef VERTEX
#define VARYING out
#else
#define VARYING in
out vec4 oColor;
#endif

uniform mat4 uViewProjection;
uniform vec3 uEye;
uniform vec3 uToSun;
uniform vec4 uSunColor;
uniform vec4 uZenith;
uniform vec4 uHorizon;
uniform vec2 uFog; // start, density
uniform float uSeconds;

// The share of a colour that gets through the fog.
float clearness(float distance) {
    return exp(-max(distance - uFog.x, 0.0) * uFog.y);
}

vec3 skyColor(float height) {
    float down = 1.0 - clamp(height * 1.25, 0.0, 1.0);
    float haze = down * down * down;
    // Halfway between a warm horizon and a blue zenith lies grey, which this lifts to a pale blue.
    return mix(uZenith.rgb, uHorizon.rgb, haze) + uZenith.rgb * (0.5 * haze * (1.0 - haze));
}

#ifdef VERTEX
// Places a corner of the one triangle that covers the target, and returns where it is on the picture.
vec2 coverTarget() {
    vec2 corner = vec2(gl_VertexID & 1, gl_VertexID >> 1) * 2.0;
    gl_Position = vec4(corner * 2.0 - 1.0, 1.0, 1.0);
    return corner;
}

#ifdef MESH
layout(location = 0) in vec3 aPosition;
layout(location = 1) in vec3 aTilesAndRise;
layout(location = 2) in vec4 aNormalAndBone;
layout(location = 3) in vec4 aColor;
layout(location = 4) in vec4 aSurface; // glow, team, gloss, pattern

#if JOINTED
uniform vec4 uBones[3 * 64];
#else
uniform vec4 uBones[3];
#endif

void pose(out vec3 position, out vec3 normal) {
#if JOINTED
    int row = 3 * (int(aNormalAndBone.w) + gl_InstanceID);
#else
    const int row = 0;
#endif
    vec4 x = uBones[row], y = uBones[row + 1], z = uBones[row + 2];
    vec4 local = vec4(aPosition, 1.0);
    position = vec3(dot(x, local), dot(y, local), dot(z, local));

    // Cofactors keep the normal square to its face under uneven or mirroring scales.
    vec3 n = aNormalAndBone.xyz, yz = cross(y.xyz, z.xyz);
    normal = vec3(dot(yz, n), dot(cross(z.xyz, x.xyz), n), dot(cross(x.xyz, y.xyz), n));
    normal = normalize(normal) * sign(dot(x.xyz, yz));
}
#endif
#endif
