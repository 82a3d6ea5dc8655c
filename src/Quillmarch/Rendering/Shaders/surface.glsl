// Faces are flat, so each corner is lit and tone-mapped once, in sun and in shade, and pixels only choose between the
// two. That keeps the shader quick enough for a software renderer.

const float UNLIT = 1.0, RIM = 2.0;
const float OPAQUE = 0.0, ADDITIVE = 2.0;
const float PANELS = 1.0, BRICKS = 2.0, PLANKS = 3.0, RIBS = 4.0, TREADS = 5.0, HAZARD = 6.0, STRATA = 7.0, PATCHES = 8.0;

uniform vec4 uStyle; // shading, blending, glow, tread offset

// A software renderer works out each interpolated value of every triangle on the thread that issues the draws, four
// numbers at a time, so the values are packed four to a slot: the corner's place from the eye rides in the last
// numbers of the three colours and the pattern's place. Where the shadow maps are looked up follows from that place.
VARYING vec4 vSunlit; // colour in sunlight; x from the eye
VARYING vec4 vTilesAndRise; // place in the pattern, rise above the foot; y from the eye
VARYING vec4 vShaded; // colour in shade; z from the eye
flat VARYING vec4 vCell; // size along and up, offset of odd rows, shade variation
flat VARYING vec4 vMarksAndCover; // pattern, seam darkness; factor on the colour, alpha
#if SHADOW_TAPS > 0
uniform vec3 uShadowTexels; // world size of a near and a far texel, texels along a side
uniform mat4 uNearShadow;
// The two maps look from the sun alike, so a place on the far one is a place on the near one scaled and moved:
// the scale of across and up, then the move.
uniform vec4 uFarFromNear;
// How far off the face the near map is looked up, in the map's own units. The far map's texels are larger, and so is
// its offset.
flat VARYING vec3 vNearLift;
#endif

#ifdef VERTEX
uniform vec4 uTint;
uniform vec4 uTeam;
uniform vec3 uSunlight;
uniform vec3 uSkyLight;
uniform vec3 uGroundLight;
uniform float uMarksGlow;

// Linear up to a knee, then easing toward a ceiling below white, which leaves white to things that shine.
vec3 display(vec3 light) {
    vec3 over = max(light - 0.6, 0.0);
    return sqrt(min(light, 0.6) + 0.31 * over / (over + 0.31));
}

void describePattern(float pattern) {
    vCell = vec4(1.0, 1.0, 0.0, 0.0);
    float seam = 0.0;
    if (pattern == PANELS) { vCell.w = 0.07; seam = 0.2; }
    if (pattern == BRICKS) { vCell = vec4(1.0, 0.5, 0.5, 0.14); seam = 0.26; }
    if (pattern == PLANKS) { vCell = vec4(7.0, 1.0, 0.37, 0.16); seam = 0.32; }
    vMarksAndCover.xy = vec2(pattern, seam);
}

void main() {
    vec3 position, normal;
    pose(position, normal);
    gl_Position = uViewProjection * vec4(position, 1.0);
    vec3 fromEye = position - uEye;
    vec3 toEye = -normalize(fromEye);
    float edgeOn = 1.0 - abs(dot(normal, toEye));

    vec3 paint = aColor.rgb * mix(vec3(1.0), uTeam.rgb, aSurface.y) * uTint.rgb;
    vec3 albedo = paint * paint + 0.008;
    // The sideways term tells one shaded wall from the next.
    vec3 ambient = mix(uGroundLight, uSkyLight, normal.y * 0.4 + 0.6) * (0.86 + 0.2 * (normal.x * uToSun.z - normal.z * uToSun.x));
    // Blue shade would turn sand and yellow paint olive, so it keeps a little less of their hue.
    vec3 dimmed = mix(albedo, vec3(dot(albedo, vec3(0.4, 0.3, 0.3))), 0.18);
    vec3 shade = dimmed * ambient + uSkyLight * (aSurface.z * 0.16 * edgeOn * edgeOn * edgeOn);
    float facing = max(dot(normal, uToSun), 0.0);
    float shine = pow(max(dot(normal, normalize(uToSun + toEye)), 0.0), 24.0) * aSurface.z * 0.4;
    vec3 sun = uSunlight * (albedo * 1.0 + shine) * facing;

    float glow = max(aSurface.x, uStyle.z);
    bool lightless = uStyle.x == UNLIT || uStyle.x == RIM;
    float own = lightless ? 1.0 : min(glow * 1.5, 1.0);
    vSunlit = vec4(mix(display(shade + sun), paint, own), fromEye.x);

    float alpha = clamp(aColor.a * uTint.a, 0.0, 1.0);
    // The floor of a dome is left out: it would flicker against the ground.
    if (uStyle.x == RIM) alpha *= (0.14 + 0.7 * edgeOn * edgeOn * edgeOn) * step(-0.999, normal.y);
    // Light hides a little of what is behind it, or it would lose its hue against a bright ground.
    float hiding = uStyle.y == ADDITIVE ? 0.5 * max(paint.r, max(paint.g, paint.b)) : 1.0;
    vMarksAndCover.zw = uStyle.y == OPAQUE ? vec2(1.0, 1.0 - glow * uMarksGlow) : vec2(alpha, alpha * hiding);

    float pattern = floor(aSurface.w * 255.0 + 0.5);
    describePattern(pattern);
    vTilesAndRise = vec4(aTilesAndRise.xy, max(aTilesAndRise.z, own), fromEye.y);
    if (pattern == TREADS) vTilesAndRise.y -= uStyle.w;

#if SHADOW_TAPS > 0
    vShaded = vec4(mix(display(shade), paint, own), fromEye.z);
    // Looking up a little way off the face keeps it from shadowing itself.
    vec3 lift = normal * (uShadowTexels.x * (0.4 + float(SHADOW_TAPS) * 0.6 * sqrt(1.0 - min(facing * facing, 1.0))));
    vNearLift = (uNearShadow * vec4(lift, 0.0)).xyz;
#else
    vShaded = vec4(0.0, 0.0, 0.0, fromEye.z);
#endif
}
#else
#if SHADOW_TAPS > 0
// Compares, so that one lookup gives the share of the four texels around a point that the sun reaches.
uniform sampler2DShadow uShadowMaps;

float reached(vec2 texel, float depth) {
    return texture(uShadowMaps, vec3(texel * vec2(0.5, 1.0) / uShadowTexels.z, depth));
}

float sunlight(vec3 world) {
    vec3 nearAt = (uNearShadow * vec4(world, 1.0)).xyz + vNearLift;
    bool near = max(abs(nearAt.x), abs(nearAt.y)) < 0.98;
    float scale = uFarFromNear.x;
    vec3 farAt = vec3(nearAt.xy * scale + vNearLift.xy * (1.0 - scale), nearAt.z + vNearLift.z * (1.0 / scale - 1.0));
    vec3 at = near ? nearAt : farAt + uFarFromNear.yzw;
    float depth = at.z - 0.00003;
#if SHADOW_TAPS == 2
    // The maps lie side by side: the near one fills the left half of the texture, the far one the right.
    float lit = texture(uShadowMaps, vec3(at.xy * vec2(0.25, 0.5) + vec2(near ? 0.25 : 0.75, 0.5), depth));
#else
    vec2 texel = (at.xy * 0.5 + vec2(near ? 0.5 : 1.5, 0.5)) * uShadowTexels.z;
    // A tent over the nine texels around the point, as four lookups of four, each centred between two rows and columns.
    vec2 t = floor(texel), f = texel - t;
    float lit = mix(mix(reached(t, depth), reached(t + vec2(1.0, 0.0), depth), f.x),
                    mix(reached(t + vec2(0.0, 1.0), depth), reached(t + vec2(1.0, 1.0), depth), f.x), f.y);
#endif
    return max(abs(at.x), abs(at.y)) < 0.99 && at.z < 1.0 ? lit : 1.0;
}
#endif

vec4 hash(vec4 x, vec4 y) {
    vec4 h = fract(x * 0.1031 + y * 0.3719 + 0.17) * 31.7 + fract(y * 0.0973 - x * 0.2137) * 17.3;
    return fract(h * (h + 7.13));
}

float noise(vec2 p) {
    vec2 cell = floor(p), f = p - cell;
    f = f * f * (3.0 - 2.0 * f);
    vec4 h = hash(cell.x + vec4(0, 1, 0, 1), cell.y + vec4(0, 0, 1, 1));
    vec2 rows = mix(h.xz, h.yw, f.x);
    return mix(rows.x, rows.y, f.y);
}

// A step that is as soft as a pixel is wide.
float edge(float value, float pixel) {
    return clamp(value / pixel + 0.5, 0.0, 1.0);
}

// The pattern as a factor on the colour. It fades out before it gets too fine to draw. The patterns built from noise
// cost the most, and a software renderer works out every branch for all of a block's pixels, whichever the block
// takes, so they are built in only for meshes that have them (PATTERN_NOISE).
float markings(vec2 p, vec2 pixel) {
    float pattern = vMarksAndCover.x, widest = max(pixel.x, pixel.y);
    float mark = 0.0;
#if PATTERN_NOISE
    if (pattern >= STRATA) {
        vec2 q = pattern == STRATA ? p * vec2(0.08, 1.0) : p;
        float n = noise(q) * 0.7 + noise(mat2(2.3, 1.4, -1.4, 2.3) * q) * 0.3;
        mark = 0.055 * (edge(n - 0.38, widest) + edge(n - 0.6, widest) - 1.0) + (n - 0.5) * 0.05;
        if (pattern == STRATA) mark *= 1.8;
    }
#endif
    if (pattern >= RIBS && pattern < STRATA) {
        float along = pattern == RIBS ? p.x : pattern == TREADS ? p.y : (p.x + p.y) * 0.5;
        float stripe = edge(abs(fract(along) - 0.5) - 0.25, widest);
        mark = stripe * (pattern == RIBS ? -0.14 : pattern == TREADS ? -0.45 : -0.8);
    }
    if (pattern > 0.0 && pattern < RIBS) {
        float row = floor(p.y / vCell.y);
        vec2 cells = vec2(p.x / vCell.x + row * vCell.z, p.y / vCell.y);
        vec2 toSeam = (0.5 - abs(fract(cells) - 0.5)) * vCell.xy;
        float width = pattern == PANELS ? 0.012 : 0.03;
        vec2 seam = clamp((width - toSeam) / pixel + 0.5, vec2(0.0), min(2.0 * width / pixel, 1.0));
        mark = (hash(vec4(floor(cells.x)), vec4(row)).x - 0.5) * vCell.w - max(seam.x, seam.y) * vMarksAndCover.y;
    }
    return 1.0 + mark * clamp(1.6 - widest * 2.5, 0.0, 1.0);
}

vec3 water(vec3 color, vec3 fromEye, float distance, float sun) {
    vec2 p = (uEye + fromEye).xz;
    vec2 bent = p + 1.7 * sin(p.yx * 0.23 + uSeconds * 0.6);
    vec3 swell = sin(vec3(dot(bent, vec2(0.62, 0.3)), dot(bent, vec2(-0.35, 0.83)), dot(bent, vec2(1.1, -0.9))) + uSeconds * vec3(1.3, 1.0, 1.9));
    float calm = 1.0 / (1.0 + distance * distance * 0.0001);
    vec3 normal = normalize(vec3((swell.xy + swell.z * 0.5) * 0.07 * calm, 1.0).xzy);
    vec3 mirrored = reflect(fromEye / distance, normal);
    float grazing = 1.0 - abs(mirrored.y);
    color = mix(color, skyColor(abs(mirrored.y)), 0.08 + 0.5 * grazing * grazing * grazing * grazing);
    float ripple = noise(bent * vec2(0.5, 0.9) + swell.z * 0.12 + uSeconds * 0.25);
    float crest = (1.0 - smoothstep(0.02, 0.06, abs(ripple - 0.6))) * clamp(swell.x * 0.6 + 0.5, 0.0, 1.0);
    color *= 1.0 + (ripple - 0.5) * 0.16 * calm;
    float glint = smoothstep(0.992, 0.997, dot(mirrored, uToSun));
    return color + 0.16 * crest * calm + uSunColor.rgb * (0.6 * glint * sun);
}

void main() {
    vec3 fromEye = vec3(vSunlit.w, vTilesAndRise.w, vShaded.w);
#if SHADOW_TAPS > 0
    float sun = sunlight(uEye + fromEye);
    vec3 color = mix(vShaded.rgb, vSunlit.rgb, sun);
#else
    float sun = 1.0;
    vec3 color = vSunlit.rgb;
#endif
    float distance = length(fromEye);
#if WATER
    color = water(color, fromEye, distance, sun);
#else
    float foot = 1.0 - min(vTilesAndRise.z, 1.0);
    color *= markings(vTilesAndRise.xy, fwidth(vTilesAndRise.xy) + 1e-5) * (1.0 - 0.26 * foot * foot);
#endif
    vec2 cover = vMarksAndCover.zw;
    vec3 fog = uHorizon.rgb * (uStyle.y == OPAQUE ? 1.0 : cover.y);
    oColor = vec4(mix(fog, color * cover.x, clearness(distance)), cover.y);
}
#endif
